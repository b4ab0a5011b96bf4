using System.Collections;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Menus;

/// <summary>The menu background's light: it goes out for 0.75 s every 3 to 9 seconds, like a tired lamp.</summary>
public sealed class Background : Component
{
    public const float BlinkTime = 0.75f;

    /// <summary>Scene value: the lit background image.</summary>
    public Graphic? BgAceso { get; set; }

    public int Blinks { get; private set; }

    protected override void Start() => StartRoutine(Blinking());

    private IEnumerator Blinking()
    {
        while (true)
        {
            StartRoutine(Blink());
            yield return new WaitForSeconds(Rng.Range(3, 10));
        }
    }

    private IEnumerator Blink()
    {
        Blinks++;
        BgAceso?.GameObject.SetActive(false);
        yield return new WaitForSeconds(BlinkTime);
        BgAceso?.GameObject.SetActive(true);
    }
}
