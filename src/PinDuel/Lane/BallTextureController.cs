using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Lane;

/// <summary>Picks the ball's skin from the atlas when the ball in play changes.</summary>
public sealed class BallTextureController : Component
{
    private IBallNotifications? _notices;

    /// <summary>Kept for the scene data; the atlas lookup uses <see cref="Rows"/> only.</summary>
    public int Columns { get; set; } = 5;

    public int Rows { get; set; } = 5;

    public MeshRenderer? BallRend { get; set; }

    public MeshRenderer? HoleRend { get; set; }

    /// <summary>The atlas offset of a ball id: ((id div rows) × 0.1, (id mod rows) × 0.2).</summary>
    public static Vector2 Offset(int ballIndex, int rows) => new(ballIndex / rows * 0.1f, ballIndex % rows * 0.2f);

    public void UpdateBall(int ballIndex)
    {
        var offset = Offset(ballIndex, Rows);
        BallRend?.Material?.SetTextureOffset("_MainTex", offset);
        HoleRend?.Material?.SetTextureOffset("_MainTex", offset);
    }

    protected override void Awake()
    {
        _notices = GameManager.Instance?.LevelController;
        if (_notices is not null)
        {
            _notices.UpdateBall += UpdateBall;
        }
    }

    protected override void OnDestroy()
    {
        if (_notices is not null)
        {
            _notices.UpdateBall -= UpdateBall;
        }
    }
}
