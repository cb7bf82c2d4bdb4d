using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;

namespace Engine.Benchmarks;

/// <summary>
/// One frame of 10,000 running tweens, next to plain loops doing the same interpolation by hand
/// (each value with its own elapsed time and duration, linear). The baseline writes the very
/// floats the float tweens animate, the alpha of 10,000 images; the other plain loops show the
/// cost of a bare float array and of the node position setter on their own. Each runs on a scene
/// of its own of the same size, made the way a level makes it. The tweens are long
/// enough never to finish, so every invocation measures the steady state; a frame should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 10_000;
    private const float Dt = 1f / 60f;

    private World _floatWorld = null!, _moveWorld = null!;
    private TweenRunner _floatRunner = null!, _moveRunner = null!;

    private Image[] _images = null!;
    private Node[] _nodes = null!;
    private float[] _values = null!, _from = null!, _to = null!, _duration = null!, _elapsed = null!;
    private Vector3[] _toPositions = null!;

    [GlobalSetup]
    public void Setup()
    {
        _values = new float[Count];
        _from = new float[Count];
        _to = new float[Count];
        _duration = new float[Count];
        _elapsed = new float[Count];
        _toPositions = new Vector3[Count];
        for (int i = 0; i < Count; i++)
        {
            _from[i] = 1f;
            _to[i] = 0f;
            _duration[i] = 1e6f + i;
            _toPositions[i] = new Vector3(i, -i, 0);
        }

        // The hand-written loops and the tweens each get a scene of their own, the same size.
        var plainWorld = new World();
        var plainRoot = plainWorld.CreateNode("root");
        _images = new Image[Count];
        _nodes = new Node[Count];
        for (int i = 0; i < Count; i++) _images[i] = plainWorld.CreateNode("image", plainRoot).AddComponent<Image>();
        for (int i = 0; i < Count; i++) _nodes[i] = plainWorld.CreateNode("node", plainRoot);

        // Float tweens: the alpha of 10,000 images.
        _floatWorld = new World();
        _floatRunner = _floatWorld.GetTweenRunner();
        var root = _floatWorld.CreateNode("root");
        for (int i = 0; i < Count; i++)
            _floatWorld.CreateNode("image", root).AddComponent<Image>().TweenFade(0f, _duration[i]).SetEase(Ease.Linear);

        // Position tweens: the local position of 10,000 nodes.
        _moveWorld = new World();
        _moveRunner = _moveWorld.GetTweenRunner();
        var parent = _moveWorld.CreateNode("parent");
        for (int i = 0; i < Count; i++)
            _moveWorld.CreateNode("node", parent).TweenLocalMove(_toPositions[i], _duration[i]).SetEase(Ease.Linear);

        // One stepped frame sets the clocks' deltas and starts every tween.
        _floatWorld.Step(Dt);
        _moveWorld.Step(Dt);
    }

    [Benchmark(Baseline = true, Description = "plain loop, 10k image alphas")]
    public void PlainImageAlphas()
    {
        var images = _images; var from = _from; var to = _to; var duration = _duration; var elapsed = _elapsed;
        for (int i = 0; i < images.Length; i++)
        {
            float e = elapsed[i] + Dt;
            elapsed[i] = e;
            float t = e >= duration[i] ? 1f : e / duration[i];
            images[i].Alpha = from[i] + (to[i] - from[i]) * t;
        }
    }

    [Benchmark(Description = "plain loop, 10k floats in an array")]
    public float PlainFloatArray()
    {
        var values = _values; var from = _from; var to = _to; var duration = _duration; var elapsed = _elapsed;
        for (int i = 0; i < values.Length; i++)
        {
            float e = elapsed[i] + Dt;
            elapsed[i] = e;
            float t = e >= duration[i] ? 1f : e / duration[i];
            values[i] = from[i] + (to[i] - from[i]) * t;
        }
        return values[0];
    }

    [Benchmark(Description = "10k float tweens (image alpha)")]
    public void FloatTweens() => _floatRunner.Step(_floatWorld);

    [Benchmark(Description = "plain loop, 10k node positions")]
    public void PlainNodePositions()
    {
        var nodes = _nodes; var to = _toPositions; var duration = _duration; var elapsed = _elapsed;
        for (int i = 0; i < nodes.Length; i++)
        {
            float e = elapsed[i] + Dt;
            elapsed[i] = e;
            float t = e >= duration[i] ? 1f : e / duration[i];
            nodes[i].LocalPosition = to[i] * t;
        }
    }

    [Benchmark(Description = "10k position tweens (local move)")]
    public void PositionTweens() => _moveRunner.Step(_moveWorld);
}
