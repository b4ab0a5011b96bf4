using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Physics;
using PinDuel.Lane;

namespace PinDuel.Audio;

/// <summary>
/// The sound of the lane: the ball's roll (two loops, a low rumble and a brighter hiss, whose loudness and mix
/// follow the ball's speed), the thud of the release and of the ball reaching the deck, pin impacts with their
/// loudness from the contact impulse (the loudest few per physics step, a clatter when many pins fly), the channel
/// and the pit. Listens only; nothing here changes what the ball or the pins do.
/// </summary>
public sealed class LaneAudio : Component
{
    private const float PinMass = 1.5f;
    private const float StaticMass = 1e6f;

    /// <summary>Seconds between two clatters, so a strike is one crash and not a roar.</summary>
    private const float ClatterGap = 0.6f;

    private readonly ImpactMixer _mixer = new();
    private readonly Pin?[] _knownPins = new Pin?[10];
    private readonly Action<ImpactMixer.Impact> _play;
    private Ball? _ball;
    private Pins? _pins;
    private LaneLayout _layout = new();
    private Ball.BallState _lastState;
    private AudioVoice _rollLow = AudioVoice.None;
    private AudioVoice _rollHigh = AudioVoice.None;
    private bool _onDeck;
    private bool _inChannel;
    private float _lastClatter = -10f;

    public LaneAudio() => _play = i => GameAudio.Cue(i.Sound, i.Loudness, i.Pitch, i.Pan);

    public void Bind(Ball ball, Pins pins, LaneLayout layout)
    {
        _ball = ball;
        _pins = pins;
        _layout = layout;
        Listen(ball.GameObject);
    }

    /// <summary>Roll loudness (0–1), high-loop share (0–1) and pitch for a ball speed in m/s.</summary>
    public static (float Loudness, float Brightness, float Pitch) Roll(float speed)
    {
        var s = Math.Clamp(float.IsFinite(speed) ? speed : 0f, 0f, 10f);
        var loud = MathF.Pow(Math.Clamp(s / 8f, 0f, 1f), 0.8f);
        var bright = Math.Clamp((s - 1f) / 7f, 0f, 1f);
        return (loud, bright, 0.85f + 0.25f * Math.Clamp(s / 9f, 0f, 1f));
    }

    internal void Contact(ImpactListener from, Collision c)
    {
        var isBall = _ball is not null && from.GameObject == _ball.GameObject;
        var pin = isBall ? null : from.GetComponent<Pin>();
        var closing = MathF.Abs(Vector3.Dot(c.RelativeVelocity, c.Normal));
        var other = c.Tag;
        if (isBall)
        {
            var mass = _ball!.Body?.Mass ?? 7f;
            if (other == LanePhysics.PinTag)
            {
                var loud = ImpactSound.Loudness(ImpactSound.Impulse(closing, mass, PinMass));
                var id = c.GameObject?.GetComponent<Pin>()?.Id ?? 1;
                _mixer.Offer(new(GameSound.BallPin, loud, ImpactSound.Pitch(id, loud), ImpactSound.Pan(c.Point.X)));
            }
            else if (other == LanePhysics.PitTag && _lastState is Ball.BallState.Shoot or Ball.BallState.HitPin or Ball.BallState.HitPit)
            {
                var loud = ImpactSound.Loudness(ImpactSound.Impulse(closing, mass, StaticMass));
                _mixer.Offer(new(GameSound.Pit, 0.3f + 0.7f * loud, 1f, ImpactSound.Pan(c.Point.X)));
            }
            return;
        }
        if (pin is null)
        {
            return;
        }
        if (other == LanePhysics.PinTag)
        {
            // Both pins hear the contact; the one with the lower number speaks for the pair.
            var otherPin = c.GameObject?.GetComponent<Pin>();
            if (otherPin is not null && otherPin.Id < pin.Id)
            {
                return;
            }
            var loud = ImpactSound.Loudness(ImpactSound.Impulse(closing, PinMass, PinMass));
            _mixer.Offer(new(GameSound.PinPin, loud, ImpactSound.Pitch(pin.Id, loud), ImpactSound.Pan(c.Point.X)));
        }
        else if (other is LanePhysics.LaneTag or LanePhysics.WallTag or LanePhysics.PitTag)
        {
            var loud = ImpactSound.Loudness(ImpactSound.Impulse(closing, PinMass, StaticMass)) * 0.7f;
            _mixer.Offer(new(GameSound.PinPin, loud, ImpactSound.Pitch(pin.Id, loud) * 0.8f, ImpactSound.Pan(c.Point.X)));
        }
    }

    internal void EnteredChannel(ImpactListener from)
    {
        if (_ball is not null && from.GameObject == _ball.GameObject && !_inChannel && _lastState is Ball.BallState.Shoot)
        {
            _inChannel = true;
            GameAudio.Cue(GameSound.Channel, 0.8f, 1f, ImpactSound.Pan(_ball.Transform.Position.X));
        }
    }

    protected override void FixedUpdate()
    {
        if (_mixer.IsClatter(_mixer.Flush(_play), GameTime.FixedDeltaTime) && GameTime.Time - _lastClatter > ClatterGap)
        {
            _lastClatter = GameTime.Time;
            GameAudio.Cue(GameSound.Clatter, 0.8f);
        }
        WatchRack();
    }

    protected override void Update()
    {
        if (_ball is null || _ball.IsDestroyed)
        {
            return;
        }
        var state = _ball.State;
        if (state != _lastState)
        {
            if (state == Ball.BallState.Shoot)
            {
                GameAudio.Cue(GameSound.ReleaseThud, 0.7f);
                _onDeck = false;
                _inChannel = false;
            }
            _lastState = state;
        }
        var rolling = state is Ball.BallState.Shoot or Ball.BallState.HitPin;
        if (!rolling)
        {
            StopRoll();
            return;
        }
        var position = _ball.Transform.Position;
        if (!_onDeck && position.Z >= _layout.DeckStartZ)
        {
            _onDeck = true;
            GameAudio.Cue(GameSound.DeckThud, 0.5f);
        }
        var (loud, bright, pitch) = Roll(_ball.Velocity.Length());
        // Past the deck the ball is among falling pins and then in the pit: the roll gives way to them.
        var fade = position.Z > _layout.DeckEndZ ? 0f : _inChannel ? 0.45f : 1f;
        loud *= fade;
        if (_rollLow.IsNone || !AudioPlayer.IsPlaying(_rollLow))
        {
            _rollLow = GameAudio.Cue(GameSound.RollLow, loud * (1f - 0.5f * bright), pitch);
            _rollHigh = GameAudio.Cue(GameSound.RollHigh, loud * bright * 0.6f, pitch);
        }
        else
        {
            AudioPlayer.Set(_rollLow, loud * (1f - 0.5f * bright), pitch);
            AudioPlayer.Set(_rollHigh, loud * bright * 0.6f, pitch);
        }
    }

    protected override void OnDestroy() => StopRoll();

    private void StopRoll()
    {
        AudioPlayer.Stop(_rollLow);
        AudioPlayer.Stop(_rollHigh);
        _rollLow = _rollHigh = AudioVoice.None;
    }

    // Racks are rebuilt after a strike or a second ball, so new pins get their listener as they appear.
    private void WatchRack()
    {
        if (_pins is null || _pins.IsDestroyed)
        {
            return;
        }
        var rack = _pins.Rack;
        for (var i = 0; i < _knownPins.Length; i++)
        {
            var pin = i < rack.Count ? rack[i] : null;
            if (pin == _knownPins[i])
            {
                continue;
            }
            _knownPins[i] = pin;
            if (pin is not null && !pin.IsDestroyed && pin.GetComponent<ImpactListener>() is null)
            {
                Listen(pin.GameObject);
            }
        }
    }

    private void Listen(GameObject target)
    {
        if (GameAudio.IsObserved)
        {
            target.AddComponent<ImpactListener>().Sink = this;
        }
    }
}
