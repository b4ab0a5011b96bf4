using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Menus;

namespace PinDuel.Scenes;

/// <summary>A bare menus scene: one button that starts a match.</summary>
public static class MenusScene
{
    public static void Build()
    {
        var canvas = Ui.Canvas("MenusCanvas");
        var background = Ui.Image("Background", canvas.Transform, new Color(0.1f, 0.12f, 0.2f));
        background.RectTransform.AnchorMin = Vector2.Zero;
        background.RectTransform.AnchorMax = Vector2.One;
        background.RectTransform.SizeDelta = Vector2.Zero;
        var starter = canvas.GameObject.AddComponent<MatchStarter>();
        var caption = GameManager.Instance?.Text("play") ?? "play";
        Ui.Button("PlayButton", canvas.Transform, new Vector2(220f, 80f), new Color(1f, 0.8f, 0.2f), caption.ToUpperInvariant(), starter.Play);
    }
}
