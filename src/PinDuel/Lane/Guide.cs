using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Lane;

/// <summary>The tutorial's predicted path of the ball: whole-metre points bent by the curl the gesture would give.</summary>
public sealed class Guide : Component
{
    private int _size = 20;
    private int _length = 18;
    private Vector3[] _points = [];

    /// <summary>Number of points.</summary>
    public int Size { get => _size; set => _size = value; }

    /// <summary>Metres covered.</summary>
    public int Length { get => _length; set => _length = value; }

    /// <summary>The ball the path is predicted for (on the same object).</summary>
    public Ball? BallBehaviour { get; set; }

    public bool IsShown { get; private set; }

    public IReadOnlyList<Vector3> Points => _points;

    public void Show(float power, float effect)
    {
        if (power <= 0f || _size <= 0)
        {
            return;
        }
        if (_points.Length != _size)
        {
            _points = new Vector3[_size];
        }
        var ball = BallBehaviour ?? GetComponent<Ball>();
        var origin = Transform.Position;
        for (var i = 0; i < _size; i++)
        {
            var d = i * _length / _size;
            var x = ball?.CalculateDisplacement(power, effect, d) ?? 0f;
            _points[i] = origin + new Vector3(x, 0f, d);
        }
        IsShown = true;
        ApplyLine();
    }

    public void Hide()
    {
        IsShown = false;
        ApplyLine();
    }

    private void ApplyLine()
    {
    }
}
