/*
 * Plays one clip for a controller state, writing its values straight into the scene nodes. The
 * constructor resolves every target under the owner node, and a target it can't find is warned
 * about and left out while the rest still play. On each call, Apply turns the state's running time
 * into a time within the clip, sets the flip-book picture, then runs the tracks in list order.
 * Later writes win, so a sprite track on the same image overrides the flip-book. Length also feeds
 * the controller's exit times and normalized time.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// A clip bound to the nodes it drives under one controller: targets are looked up once and the
/// keys are copied in time order, so applying a frame allocates nothing.
/// </summary>
internal sealed class ClipPlayer
{
    private readonly AnimationClip _clip;
    private readonly Image? _frameImage;
    private readonly TrackPlayer[] _tracks;

    public ClipPlayer(AnimationClip clip, Node owner, Action<string> warn)
    {
        _clip = clip;
        // Taken once, so later edits to the clip's keys or length have no effect here, whereas
        // Apply reads the frames and their rate from the clip on each call.
        Length = clip.EffectiveLength;
        if (clip.Frames.Length > 0)
        {
            var node = Resolve(owner, clip.FrameTarget);
            _frameImage = node?.GetComponent<Image>();
            if (_frameImage == null) warn($"no image at '{clip.FrameTarget}' for sprite frames");
        }
        var tracks = new List<TrackPlayer>(clip.Tracks.Count);
        foreach (var track in clip.Tracks)
        {
            if (track == null || track.Keys.Count == 0) continue;
            var node = Resolve(owner, track.Target);
            if (node == null) { warn($"no node at '{track.Target}' for a {track.Property} track"); continue; }
            tracks.Add(new TrackPlayer(track, node));
        }
        _tracks = tracks.ToArray();
    }

    public float Length { get; }

    public void Apply(float stateTime, bool loop)
    {
        float t = stateTime;
        if (Length > 0f)
        {
            // With length 2, a looping time of 5 becomes 1 and exactly 2 becomes 0, so a loop
            // never samples its own end; a one-shot holds at 2. The remainder keeps the sign of a
            // negative time, hence the added length.
            if (loop) { t %= Length; if (t < 0f) t += Length; }
            else if (t > Length) t = Length;
        }

        if (_frameImage != null && !_frameImage.IsDestroyed)
        {
            var frames = _clip.Frames;
            int index = _clip.FramesPerSecond > 0 ? (int)MathF.Floor(t * _clip.FramesPerSecond) : 0;
            // The clip can outlast its frames: with 4 frames at 12 per second, t = 0.5 gives index
            // 6, which shows frame 2 when looping and holds frame 3 otherwise.
            index = loop ? index % frames.Length : Math.Min(index, frames.Length - 1);
            if (index < 0) index = 0;
            var sprite = frames[index];
            // A null frame leaves the previous picture up, unlike a null sprite in a sprite track,
            // which is assigned.
            if (sprite != null) _frameImage.Sprite = sprite;
        }

        for (int i = 0; i < _tracks.Length; i++) _tracks[i].Apply(t);
    }

    private static Node? Resolve(Node owner, string path) =>
        string.IsNullOrEmpty(path) || path == "." ? owner : owner.Find(path);

    private sealed class TrackPlayer
    {
        private readonly AnimatedProperty _property;
        private readonly Node _node;
        private readonly Graphic? _graphic;
        private readonly Image? _image;
        private readonly float[] _times;
        private readonly float[] _values;
        private readonly Sprite?[] _sprites;

        public TrackPlayer(AnimationTrack track, Node node)
        {
            _property = track.Property;
            _node = node;
            _graphic = node.GetComponent<Graphic>();
            _image = node.GetComponent<Image>();
            // The sort is stable, so keys sharing a time keep their authored order. Dropping null
            // keys can leave the arrays empty, which Apply checks for.
            var keys = track.Keys.Where(k => k != null).OrderBy(k => k.Time).ToArray();
            _times = keys.Select(k => k.Time).ToArray();
            _values = keys.Select(k => k.Value).ToArray();
            _sprites = keys.Select(k => k.Sprite).ToArray();
        }

        public void Apply(float t)
        {
            if (_times.Length == 0 || _node.IsDestroyed) return;
            // Step properties return here, before any interpolation.
            switch (_property)
            {
                case AnimatedProperty.Active:
                    _node.SetActive(_values[StepIndex(t)] >= 0.5f);
                    return;
                case AnimatedProperty.Sprite:
                    if (_image != null) _image.Sprite = _sprites[StepIndex(t)];
                    return;
            }

            float v = Sample(t);
            switch (_property)
            {
                // Only one axis is replaced, so separate X and Y tracks can drive the same node.
                case AnimatedProperty.LocalPositionX: { var p = _node.LocalPosition; p.X = v; _node.LocalPosition = p; break; }
                case AnimatedProperty.LocalPositionY: { var p = _node.LocalPosition; p.Y = v; _node.LocalPosition = p; break; }
                case AnimatedProperty.AnchoredX: { var p = _node.AnchoredPosition; p.X = v; _node.AnchoredPosition = p; break; }
                case AnimatedProperty.AnchoredY: { var p = _node.AnchoredPosition; p.Y = v; _node.AnchoredPosition = p; break; }
                case AnimatedProperty.ScaleX: { var s = _node.LocalScale; s.X = v; _node.LocalScale = s; break; }
                case AnimatedProperty.ScaleY: { var s = _node.LocalScale; s.Y = v; _node.LocalScale = s; break; }
                case AnimatedProperty.ScaleUniform: _node.LocalScale = new Vector3(v); break;
                case AnimatedProperty.RotationZ:
                {
                    var e = _node.LocalEulerAngles;
                    _node.LocalRotation = Rotation.FromEuler(e.X, e.Y, v);
                    break;
                }
                case AnimatedProperty.Alpha: if (_graphic != null) _graphic.Alpha = v; break;
                case AnimatedProperty.Fill: if (_image != null) _image.FillAmount = v; break;
            }
        }

        /// <summary>The last key at or before t (the first key before it starts).</summary>
        private int StepIndex(float t)
        {
            int index = 0;
            // Among keys with equal times the last one wins.
            for (int i = 1; i < _times.Length && _times[i] <= t; i++) index = i;
            return index;
        }

        private float Sample(float t)
        {
            if (t <= _times[0]) return _values[0];
            int last = _times.Length - 1;
            if (t >= _times[last]) return _values[last];
            // The checks above put t strictly between the first and last key, so the search stops
            // inside the array. Keys (0, 0) and (2, 10) at t = 0.5 give f = 0.25 and the value
            // 2.5.
            int i = 1;
            while (_times[i] < t) i++;
            float span = _times[i] - _times[i - 1];
            float f = span > 0f ? (t - _times[i - 1]) / span : 1f;
            return _values[i - 1] + (_values[i] - _values[i - 1]) * f;
        }
    }
}
