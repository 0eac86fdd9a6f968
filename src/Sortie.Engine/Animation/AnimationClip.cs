using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Animation;

/// <summary>Keyframe tracks on local position, rotation, scale and active flag of an object and its children.</summary>
[Serializable]
public sealed class AnimationClip
{
    public string name = "";

    /// <summary>Seconds; 0 takes the time of the last key.</summary>
    public float length;

    /// <summary>Starts again at the end; otherwise it stops there and holds its last pose.</summary>
    public bool loop;

    public List<AnimationTrack> tracks = new();

    public float Duration
    {
        get
        {
            if (length > 0f) return length;
            float end = 0f;
            foreach (var track in tracks)
                if (track.keys.Count > 0)
                    end = MathF.Max(end, track.keys[^1].time);
            return end;
        }
    }

    /// <summary>Applies the clip at <paramref name="time"/> to the targets found for its tracks (null entries are skipped).</summary>
    internal void Apply(float time, Transform?[] targets)
    {
        for (int i = 0; i < tracks.Count && i < targets.Length; i++)
        {
            var target = targets[i];
            if (target is null || target.Object.IsDestroyed) continue;
            var track = tracks[i];
            var keys = track.keys;
            if (keys.Count == 0) continue;
            int k = 0;
            while (k < keys.Count - 1 && keys[k + 1].time <= time) k++;
            var a = keys[k];
            if (track.property == AnimatedProperty.Active)
            {
                // Before the first key the first key's value holds, as for the other properties.
                target.Object.SetActive(a.active);
                continue;
            }
            Vector3 v = a.value;
            if (k < keys.Count - 1 && time > a.time)
            {
                var b = keys[k + 1];
                float span = b.time - a.time;
                float f = span <= 0f ? 1f : Math.Clamp((time - a.time) / span, 0f, 1f);
                v = Vector3.Lerp(a.value, b.value, f);
            }
            switch (track.property)
            {
                case AnimatedProperty.Position: target.LocalPosition = v; break;
                case AnimatedProperty.Rotation: target.LocalRotation = EulerMath.FromEuler(v); break;
                case AnimatedProperty.Scale: target.LocalScale = v; break;
            }
        }
    }

    /// <summary>The transform each track drives below <paramref name="root"/> (null where the path finds nothing).</summary>
    internal Transform?[] Bind(Transform root)
    {
        var targets = new Transform?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var path = tracks[i].path;
            targets[i] = string.IsNullOrEmpty(path) ? root : root.Find(path);
        }
        return targets;
    }
}
