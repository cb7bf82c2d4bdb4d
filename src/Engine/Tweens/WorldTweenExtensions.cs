using Engine.Core;
using Engine.Scene;

namespace Engine.Tweens;

public static class WorldTweenExtensions
{
    /// <summary>The world's tween runner, made on first use: it becomes <see cref="World.Tweens"/>
    /// and a service, and kills the tweens of nodes being destroyed.</summary>
    public static TweenRunner GetTweenRunner(this World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var runner = world.Services.Get<TweenRunner>();
        if (runner != null) return runner;
        if (world.Tweens != null)
            throw new InvalidOperationException($"the world already steps another tween system ({world.Tweens.GetType().Name})");
        runner = new TweenRunner(world);
        world.Tweens = runner;
        world.Services.Set(runner);
        return runner;
    }

    /// <summary>A new empty sequence (see <see cref="Sequence"/>).</summary>
    public static Sequence Sequence(this World world) => world.GetTweenRunner().Sequence();

    /// <summary>A float tween through a getter and a setter.</summary>
    public static Tween TweenTo(this World world, Func<float> getter, Action<float> setter, float to, float duration) =>
        world.GetTweenRunner().To(getter, setter, to, duration);

    internal static TweenRunner RunnerOf(Node node) =>
        (node.World ?? throw new InvalidOperationException($"'{node.Name}' is not in a world, so it cannot be tweened")).GetTweenRunner();

    /// <summary>Kills the node's tweens (with <paramref name="includeComponents"/> also those of its
    /// graphics); returns how many.</summary>
    public static int KillTweens(this Node node, bool complete = false, bool includeComponents = false) =>
        node.World?.Services.Get<TweenRunner>()?.KillTweensOf(node, includeComponents, complete) ?? 0;

    /// <summary>Pauses the tweens whose target is the node.</summary>
    public static int PauseTweens(this Node node) => node.World?.Services.Get<TweenRunner>()?.PauseAll(node) ?? 0;

    /// <summary>Resumes the tweens whose target is the node.</summary>
    public static int PlayTweens(this Node node) => node.World?.Services.Get<TweenRunner>()?.PlayAll(node) ?? 0;
}
