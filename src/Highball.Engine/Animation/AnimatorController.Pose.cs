using System.Numerics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Animation;

/// <summary>Applying clips: bindings resolved once per clip, poses blended during crossfades.</summary>
public sealed partial class AnimatorController
{
    private readonly Dictionary<AnimationClip, BoundChannel[]> _bound = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(AnimationClip, AnimationClip), BlendMap> _blendMaps = [];

    private void ApplyPose()
    {
        var root = GameObject;
        var current = _current!;
        var from = Channels(current.Clip);
        float fromTime = current.Clip.SampleTime(_time);
        if (_next is null)
        {
            foreach (var ch in from)
            {
                if (ch.Ready(root)) ch.Apply(ch.Binding.Evaluate(fromTime));
            }

            return;
        }

        var to = Channels(_next.Clip);
        float toTime = _next.Clip.SampleTime(_nextTime);
        float w = _blendDuration > 0f ? Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f) : 1f;
        var map = BlendMapFor(current.Clip, _next.Clip, from, to);

        // Properties only the old clip animates keep its pose until the blend ends.
        for (int i = 0; i < from.Length; i++)
        {
            if (map.SourceOnly[i] && from[i].Ready(root)) from[i].Apply(from[i].Binding.Evaluate(fromTime));
        }

        for (int j = 0; j < to.Length; j++)
        {
            var ch = to[j];
            if (!ch.Ready(root)) continue;
            var value = ch.Binding.Evaluate(toTime);
            int i = map.TargetToSource[j];
            if (i >= 0) value = Mix(ch.Binding.Blend, from[i].Binding.Evaluate(fromTime), value, w);
            ch.Apply(value);
        }
    }

    private static Vector4 Mix(ChannelBlend blend, Vector4 a, Vector4 b, float w)
    {
        switch (blend)
        {
            case ChannelBlend.Step:
                return w < 0.5f ? a : b;
            case ChannelBlend.Rotation:
                if (Vector4.Dot(a, b) < 0f) b = -b;
                var q = Vector4.Lerp(a, b, w);
                float len = q.Length();
                return len > 1e-6f ? q / len : b;
            default:
                return Vector4.Lerp(a, b, w);
        }
    }

    private BoundChannel[] Channels(AnimationClip clip)
    {
        if (_bound.TryGetValue(clip, out var channels)) return channels;
        channels = new BoundChannel[clip.Bindings.Count];
        for (int i = 0; i < channels.Length; i++)
        {
            channels[i] = new BoundChannel(clip.Bindings[i], (what, problem) =>
                WarnOnce($"bind|{clip.Name}|{what}", $"AnimatorController on '{Name}', clip '{clip.Name}': {problem}."));
        }

        _bound[clip] = channels;
        return channels;
    }

    private BlendMap BlendMapFor(AnimationClip a, AnimationClip b, BoundChannel[] from, BoundChannel[] to)
    {
        if (!_blendMaps.TryGetValue((a, b), out var map))
        {
            map = new BlendMap(from, to);
            _blendMaps[(a, b)] = map;
        }

        return map;
    }
}
