/*
 * Writes one ranking line into the labels and decoration it is given at construction; ProfilePopup
 * calls Set for a row that has an entry and Clear for the rest.
 */
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Menus.Popups;

/// <summary>One row of the ranking: position, name, trophies, and a decoration shown for filled rows.</summary>
public sealed class ProfileRow(Label position, Label name, Label trophies, GameObject decoration, Color textColor)
{
    public Label Position { get; } = position;

    public Label Name { get; } = name;

    public Label Trophies { get; } = trophies;

    public GameObject Decoration { get; } = decoration;

    public void Set(string position, string name, string trophies, Color? color)
    {
        Position.Text = position;
        Name.Text = name;
        Trophies.Text = trophies;
        // A null colour falls back to the row's own text colour, so a row once painted for the
        // player loses that tint when refilled.
        var c = color ?? textColor;
        Position.Color = c;
        Name.Color = c;
        Trophies.Color = c;
        Decoration.SetActive(true);
    }

    public void Clear()
    {
        Position.Text = "";
        Name.Text = "";
        Trophies.Text = "";
        Decoration.SetActive(false);
    }
}
