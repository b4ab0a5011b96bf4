using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.InGameUi;

/// <summary>Small feedback animations shared by the match screen.</summary>
public static class UiFx
{
    /// <summary>A quick swell and settle, for a number that just changed.</summary>
    public static void Pop(Transform t, float peak, float duration = 0.18f)
    {
        Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        Tweens.Scale(t, new Vector3(peak), duration).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo).SetTarget(t);
    }
}
