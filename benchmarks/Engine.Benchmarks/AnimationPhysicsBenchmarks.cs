/*
 * Times one World.Step over a scene that Setup builds once. The scene has three separate groups:
 * nodes on paths, actors whose controllers drive sprite frames and a child arm, and balls among
 * static walls. Frame calls share the one world and never reset it, so each call carries on from
 * where the last one left the motion.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Benchmarks;

/// <summary>
/// Frames of a scene full of authored animation and physics: 100 looping paths, 100 controllers
/// flipping sprite frames and keyed tracks, 50 bodies bouncing in a walled box. The per-frame work
/// of all three must not allocate.
/// </summary>
[MemoryDiagnoser]
public class AnimationPhysicsBenchmarks
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var sprites = new Sprite[6];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = new Sprite($"f{i}", new PixelData(1, 1, new byte[4]));

        for (int i = 0; i < 100; i++)
        {
            var mover = _world.CreateNode($"path{i}");
            // Durations run from 2 s to 2.99 s, so the movers drift apart instead of all turning
            // in the same frame. Even numbers take the curved path and odd ones the straight, 50
            // of each.
            mover.AddComponent(new PathAnimation
            {
                Waypoints = new[] { new Vector3(0, 0, 0), new Vector3(200, 80, 0), new Vector3(400, 0, 0), new Vector3(600, 120, 0) },
                Duration = 2f + i * 0.01f,
                PathKind = i % 2 == 0 ? PathKind.CatmullRom : PathKind.Linear,
                Loops = -1,
                LoopKind = LoopKind.PingPong,
            });
        }

        for (int i = 0; i < 100; i++)
        {
            var actor = _world.CreateNode($"actor{i}");
            actor.AddComponent<Image>();
            var arm = _world.CreateNode("Arm", actor);
            arm.AddComponent<Image>();
            // Target must match the name of the child node made above. The track ends at 0.5 s on
            // its starting value, which is also the length of the Walk clip: 6 frames / 12 per
            // second.
            var swing = new AnimationTrack { Target = "Arm", Property = AnimatedProperty.RotationZ };
            swing.Keys.Add(new AnimationKey { Time = 0f, Value = 0f });
            swing.Keys.Add(new AnimationKey { Time = 0.25f, Value = 30f });
            swing.Keys.Add(new AnimationKey { Time = 0.5f, Value = 0f });
            var controller = new AnimationController();
            controller.States.Add(new AnimationState { Name = "Walk", Clip = new AnimationClip { Frames = sprites, FramesPerSecond = 12f, Tracks = { swing } } });
            controller.States.Add(new AnimationState { Name = "Idle", Clip = new AnimationClip { Frames = sprites[..2], FramesPerSecond = 4f } });
            controller.Parameters.Add(new AnimationParameter { Name = "walk", Default = true });
            // The only transition asks for walk to be false, while its default is true and nothing
            // here changes it, so it is there to be tested and not taken.
            controller.Transitions.Add(new AnimationTransition { From = "Walk", To = "Idle", Conditions = { new TransitionCondition { Parameter = "walk", Value = false } } });
            actor.AddComponent(controller);
        }

        void Wall(Vector2 center, Vector2 size)
        {
            var n = _world.CreateNode("wall");
            n.SizeDelta = size;
            n.WorldPosition = new Vector3(center, 0);
            n.AddComponent(new Collider2D { Bounciness = 0.8f });
        }
        // Taking each position as the wall's middle, the inner faces lie at y = -10 + 10 = 0, x =
        // -10 + 10 = 0 and x = 1290 - 10 = 1280.
        Wall(new Vector2(640, -10), new Vector2(1400, 20));
        Wall(new Vector2(-10, 360), new Vector2(20, 800));
        Wall(new Vector2(1290, 360), new Vector2(20, 800));
        for (int i = 0; i < 50; i++)
        {
            var ball = _world.CreateNode($"ball{i}");
            ball.SizeDelta = new Vector2(20, 20);
            ball.WorldPosition = new Vector3(40 + i * 24, 300 + i * 5, 0);
            // Speeds run from -150 for ball 0 to 49 × 7 - 150 = 193 for ball 49, so balls head
            // both ways. Starting 24 apart and 20 wide, they do not overlap at first.
            ball.AddComponent(new Rigidbody2D { Velocity = new Vector2(i * 7 - 150, 0) });
            ball.AddComponent(new Collider2D { Bounciness = 0.8f });
        }

        for (int i = 0; i < 10; i++) _world.Step(1f / 60f); // past every first-frame start
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
