using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Menus;

namespace PinDuel.Scenes;

/// <summary>A bare menus scene: a title and one button that starts a match.</summary>
public static class MenusScene
{
    public static void Build()
    {
        var canvas = Ui.Canvas("MenusCanvas");
        var background = Ui.Stretched("Background", canvas.Transform).GameObject.AddComponent<Image>();
        background.Color = new Color(0.06f, 0.08f, 0.16f);
        var title = Ui.Label("Title", canvas.Transform, "PinDuel", 48f, new Color(1f, 0.85f, 0.3f));
        title.RectTransform.AnchorMin = new Vector2(0f, 0.62f);
        title.RectTransform.AnchorMax = new Vector2(1f, 0.78f);
        var starter = canvas.GameObject.AddComponent<MatchStarter>();
        var button = Ui.Button("PlayButton", canvas.Transform, new Vector2(220f, 80f), new Color(1f, 0.8f, 0.2f), "", starter.Play);
        starter.Caption = button.GetComponentInChildren<Label>();
    }
}
