using PinDuel.Audio;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Menus.Popups;
using PinDuel.Tests.Menus;

namespace PinDuel.Tests.Audio;

public class SoundSettingsPopupTests
{
    [Fact]
    public void TheSettingsPopupMutesAndStepsTheVolumeAndTheChoiceIsKept()
    {
        var before = GameAudio.Settings;
        using var rig = MenusRig.Open();
        try
        {
            GameAudio.Change(new SoundSettings(true, 0.6f));
            rig.Canvas.SettingsButton();
            rig.Host.RunFrames(2);
            var popup = Component.FindObjectOfType<SettingsPopup>()!;
            Button Press(string name) => popup.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name);
            int Lit() => popup.VolumeSegments.Count(s => s.Color.A > 0.5f);
            Assert.Equal(3, Lit());

            Press("Louder").Click();
            Press("Louder").Click();
            Press("Louder").Click();
            Assert.Equal(1f, GameAudio.Settings.Volume, 3);
            Assert.Equal(5, Lit());
            Press("Speaker").Click();
            Assert.False(GameAudio.Settings.Enabled);
            Assert.True(AudioPlayer.Muted);
            Assert.Equal(0, Lit());
            Assert.Equal(IconFont(PinDuel.Menus.IconFont.VolumeOff), popup.SoundIcon!.Text);

            // The next run starts with what the player chose.
            Assert.Equal(new SoundSettings(false, 1f), SoundSettings.Load(rig.Game.DataDir));
            Press("Quieter").Click();
            Assert.Equal(new SoundSettings(true, 0.8f), SoundSettings.Load(rig.Game.DataDir));
            Assert.False(AudioPlayer.Muted);
        }
        finally
        {
            GameAudio.Change(before);
        }
    }

    private static string IconFont(char glyph) => glyph.ToString();

    [Fact]
    public void CoinsAndGemsChimeAsEachIconLandsAndButtonsClick()
    {
        using var rig = MenusRig.Open();
        var cues = new List<GameSound>();
        void Record(GameSound s, float v) => cues.Add(s);
        GameAudio.Cued += Record;
        try
        {
            var canvas = rig.Canvas;
            canvas.SoftAnimationPool!.Animate(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(100, 300, 0), null, 100, 0f);
            canvas.HardAnimationPool!.Animate(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(100, 300, 0), null, 100, 0f);
            rig.Host.RunFor(4f);
            canvas.GameObject.GetComponentsInChildren<Button>().First(b => b.IsInteractable).Click();
        }
        finally
        {
            GameAudio.Cued -= Record;
        }

        Assert.Equal(12, cues.Count(c => c == GameSound.CoinLand));
        Assert.Equal(10, cues.Count(c => c == GameSound.GemLand));
        Assert.Contains(GameSound.UiClick, cues);
    }
}
