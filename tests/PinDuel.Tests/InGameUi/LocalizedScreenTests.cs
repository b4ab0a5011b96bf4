using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Tests.InGameUi;

public class LocalizedScreenTests
{
    [Fact]
    public void Fixed_labels_follow_a_change_of_language()
    {
        using var rig = new MatchScreenRig();
        var caption = rig.Canvas.TopBarPanel!.Transform.Find("Column/Prize/Caption")!.GameObject.GetComponent<Label>()!;
        Assert.Equal("PRIZE", caption.Text);

        rig.Texts!.LoadLocalizedText("br.json");
        Assert.Equal("PRÊMIO", caption.Text);
        rig.Texts.LoadLocalizedText("kz.json");
        Assert.Equal("ПРИЗ", caption.Text);

        // A label that is gone no longer listens.
        Component.Destroy(caption.GameObject);
        rig.Host.RunFrame();
        rig.Texts.LoadLocalizedText("en.json");
        Assert.Equal("ПРИЗ", caption.Text);
    }

    [Fact]
    public void Before_the_texts_are_loaded_labels_show_their_keys()
    {
        using var rig = new MatchScreenRig(language: null);
        var caption = rig.Canvas.TopBarPanel!.Transform.Find("Column/Prize/Caption")!.GameObject.GetComponent<Label>()!;
        Assert.Equal("PRIZE", caption.Text); // the key itself, upper-cased
        rig.Canvas.CheckQuit();
        Assert.Equal("sure_quit", rig.Canvas.Popups!.Top!.ContentLabel!.Text);
    }
}
