/*
 * Plays the flight of a won chest as a coroutine that lasts 1.75 seconds: grow, hold, then move
 * and shrink together. Animate stores the two positions and starts Fly, which shows the chest
 * node, runs the tweens and hides it again. The waits in Fly are matched to the tween lengths by
 * hand, so the two must be changed together.
 */
using System.Collections;
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Menus;

/// <summary>A won chest that grows in the middle of the screen, then flies into its slot.</summary>
public sealed class ChestSlotAnimation : Component
{
    private Transform? _chest;
    private Vector3 _startPosition;
    private Vector3 _endPosition;
    private Graphic? _image;

    /// <summary>Scene value: the flying chest (its first graphic is shown only while it flies).</summary>
    public Transform? ChestNode
    {
        get => _chest;
        set
        {
            _chest = value;
            _image = value?.GameObject.GetComponentInChildren<Graphic>();
        }
    }

    public bool IsFlying { get; private set; }

    /// <summary>
    /// Both positions are local to the chest node's parent. Without a node, OnFinish runs at once
    /// and IsFlying stays false.
    /// </summary>
    public void Animate(Vector3 start, Vector3 end, Action? OnFinish)
    {
        _startPosition = start;
        _endPosition = end;
        StartRoutine(Fly(OnFinish));
    }

    private IEnumerator Fly(Action? onFinish)
    {
        if (_chest is null)
        {
            onFinish?.Invoke();
            yield break;
        }
        IsFlying = true;
        _chest.GameObject.SetActive(true);
        if (_image is not null)
            _image.Enabled = true;
        // Undoes the last flight, which left the node at its end position.
        _chest.LocalPosition = _startPosition;
        _chest.LocalScale = Vector3.One;
        Tweens.Scale(_chest, 2f, 0.3f).SetEase(Ease.InOutCubic);
        // Counts from the start of the 0.3 second growth, so the chest rests at double size for
        // about 0.7 seconds.
        yield return new WaitForSeconds(1f);
        Tweens.MoveLocal(_chest, _endPosition, 0.75f).SetEase(Ease.InOutCubic);
        Tweens.Scale(_chest, 1f, 0.75f).SetEase(Ease.InOutCubic);
        yield return new WaitForSeconds(0.75f);
        // Runs before the chest is hidden, so the slot can show its own face without a gap;
        // IsFlying is still true during the call.
        onFinish?.Invoke();
        if (_image is not null)
            _image.Enabled = false;
        _chest.GameObject.SetActive(false);
        IsFlying = false;
    }
}
