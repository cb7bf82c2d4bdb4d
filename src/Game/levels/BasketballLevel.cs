using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Game.Assets;
using Game.Audio;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// A basketball scene. The role's pose is one picture, <see cref="img_Ready"/>; taking the shot
/// shows <see cref="img_Shoot"/> in its place, with the sprite named like the ready sprite
/// followed by "Shoot". Changing the ready pose therefore brings its own shooting pose, and every
/// ready pose a level can show needs that twin in the textures pack: the pack build fails on a
/// missing one (it asks <see cref="ReadyPoses"/>), so no shot ever shows an empty picture.
/// </summary>
public abstract class BasketballLevel : LevelBase
{
    public const string ShootSuffix = "Shoot";

    public Image? img_Ready;
    public Image? img_Shoot;

    /// <summary>The sprite that shows the shot taken from the ready pose of that name.</summary>
    public static string ShootingPoseOf(string readyPose) => readyPose + ShootSuffix;

    /// <summary>Sprites the script itself puts on <see cref="img_Ready"/>.</summary>
    protected virtual IReadOnlyList<string> ScriptedReadyPoses => Array.Empty<string>();

    /// <summary>Every ready pose the level can show: the template's own, then the script's.</summary>
    public IEnumerable<string> ReadyPoses()
    {
        if (img_Ready?.Sprite is { } initial) yield return initial.Name;
        foreach (var pose in ScriptedReadyPoses) yield return pose;
    }

    /// <summary>The name of the ready pose on show now (null without a picture).</summary>
    protected string? ReadyPose => img_Ready?.Sprite?.Name;

    protected void SetReadyPose(string sprite)
    {
        if (img_Ready != null) img_Ready.Sprite = AssetBundleManager.Instance.LoadAsset<Sprite>(AssetBundleNames.textures, sprite);
    }

    /// <summary>The shooting pose replaces the ready pose. Should the twin be missing after all,
    /// the ready pose stays up rather than an empty picture, and the log says which one.</summary>
    protected void TakeShootingPose()
    {
        if (ReadyPose is not { } ready || img_Shoot == null) return;
        string twin = ShootingPoseOf(ready);
        var shooting = AssetBundleManager.Instance.LoadAsset<Sprite>(AssetBundleNames.textures, twin);
        if (shooting == null)
        {
            World.Log.Error($"{m_LevelName}: the ready pose '{ready}' has no shooting pose '{twin}'; it stays up");
            return;
        }
        img_Shoot.Sprite = shooting;
        img_Shoot.Node.SetActive(true);
        img_Ready!.Node.SetActive(false);
    }

    /// <summary>A lob: one linear arc of <paramref name="height"/> to <paramref name="arc"/> in
    /// 1 s, then a bouncing drop to the floor (local y −40) at <paramref name="restX"/> in 1 s;
    /// three turns spin the ball all the way, slowing down.</summary>
    protected Sequence Lob(Node ball, Vector3 arc, float height, float restX, Action? atArcEnd = null)
    {
        var flight = World.Sequence()
            .Append(ball.TweenJump(arc, height, 1, 1f).SetEase(Ease.Linear))
            .Append(ball.TweenLocalMoveX(restX, 1f).SetEase(Ease.OutBounce))
            .Join(ball.TweenLocalMoveY(Floor, 1f).SetEase(Ease.OutBounce))
            .Insert(0f, ball.TweenSpin(1080f, 2f).SetEase(Ease.OutQuad));
        if (atArcEnd != null) flight.InsertCallback(1f, atArcEnd);
        return flight;
    }

    /// <summary>The shot that goes wide: it hits the hoop's pole (level 15) or the back of the
    /// rim (level 16) and bounces back towards the shooter.</summary>
    protected Sequence MissedShot(Node ball) =>
        Lob(ball, new Vector3(150f, 90f, 0f), 400f, -14f, () => Play(SoundName.effect_hit2));

    /// <summary>The floor the balls bounce on, in the court's local units.</summary>
    public const float Floor = -40f;

    protected static void Play(SoundName clip) => SoundManager.Instance.PlayEffect(clip, 1, false);
}
