using System.Numerics;
using PinDuel.Engine.UI;

namespace PinDuel.Menus.Popups;

/// <summary>The privacy policy's text in a scroll view, with a button to close it.</summary>
public sealed class PrivacyPolicyPopup : Popup
{
    // Canvas units kept under the last line.
    private const float BottomMargin = 16f;

    public Label? Document { get; set; }

    public ScrollView? Scroll { get; set; }

    public PrivacyPolicyPopup Fill(string text)
    {
        if (Document is null)
            return this;
        Document.Text = text;
        if (Scroll?.Content is { } content)
        {
            content.SizeDelta = new Vector2(content.SizeDelta.X, Document.PreferredHeight + BottomMargin);
            content.AnchoredPosition = Vector2.Zero;
        }
        return this;
    }
}
