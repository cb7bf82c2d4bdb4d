using System.Numerics;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Scene;
using Engine.Tweens;
using Game.Audio;

namespace Game.Levels;

/// <summary>
/// The flight the football scenes share when a kick goes nowhere: the ball pinballs round the goal
/// area (crossbar, high up, the far side, the turf) and ends where the keeper holds it. Positions
/// are local to the ball's parent, which each scene lays out so they land on its goal and keeper.
/// </summary>
public static class FootballFlight
{
    /// <summary>Where the rebound leaves the ball: in the keeper's hands.</summary>
    public static readonly Vector3 KeeperHands = new(655, 110, 0);

    /// <summary>Seconds from the start of the rebound until the ball is in the keeper's hands.</summary>
    public const float ReboundSeconds = 0.6f;

    /// <summary>Each leg: the turn the ball takes before it, where it goes and how long it takes.</summary>
    private static readonly (float? Turn, Vector3 To, float Seconds)[] Rebound =
    {
        (null, new Vector3(560, 230, 0), 0.2f),
        (123f, new Vector3(300, 385, 0), 0.1f),
        (180f, new Vector3(-110, 240, 0), 0.1f),
        (-45f, new Vector3(280, -30, 0), 0.1f),
        (0f, KeeperHands, 0.1f),
    };

    /// <summary>Appends the rebound flight of <paramref name="ball"/> to <paramref name="sequence"/>.</summary>
    public static Sequence AppendRebound(this Sequence sequence, Node ball)
    {
        foreach (var (turn, to, seconds) in Rebound)
        {
            if (turn is float z) sequence.AppendCallback(() => SetRotationZ(ball, z));
            sequence.Append(ball.TweenLocalMove(to, seconds));
        }
        return sequence;
    }

    /// <summary>The plain miss two scenes end alike: the rebound, the keeper swapped for his holding
    /// pose as the ball reaches his gloves, and a second later the role's sigh and helpless pose.</summary>
    public static Sequence AppendReboundIntoGloves(this Sequence sequence, Node? ball, Image? keeper, Image? keeperHolding,
        Image? roleKicking, Image? roleHelpless)
    {
        if (ball != null) sequence.AppendRebound(ball);
        sequence.AppendCallback(() =>
        {
            keeper?.Node.SetActive(false);
            keeperHolding?.Node.SetActive(true);
        });
        sequence.AppendInterval(1f);
        sequence.AppendCallback(() =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_sigh, 1, false);
            roleKicking?.Node.SetActive(false);
            roleHelpless?.Node.SetActive(true);
        });
        return sequence;
    }

    /// <summary>Turns the node to (0, 0, z) at once.</summary>
    public static void SetRotationZ(Node node, float z) => node.LocalRotation = Rotation.FromEuler(0f, 0f, z);
}
