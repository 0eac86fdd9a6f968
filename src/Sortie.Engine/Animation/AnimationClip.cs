using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Animation;

/// <summary>Keyframe tracks on local position, rotation, scale and active flag of an object and its children.</summary>
[Serializable]
public sealed class AnimationClip
{
    public string Name = "";

    /// <summary>Seconds; 0 takes the time of the last key.</summary>
    public float Length;

    /// <summary>Starts again at the end; otherwise it stops there and holds its last pose.</summary>
    public bool Loop;

    public List<AnimationTrack> Tracks = new();

    public float Duration
    {
        get
        {
            if (Length > 0f) return Length;
            float end = 0f;
            foreach (var track in Tracks)
                if (track.Keys.Count > 0)
                    end = MathF.Max(end, track.Keys[^1].Time);
            return end;
        }
    }

    /// <summary>Applies the clip at <paramref name="time"/> to the targets found for its tracks (null entries are skipped).</summary>
    internal void Apply(float time, Transform?[] targets)
    {
        for (int i = 0; i < Tracks.Count && i < targets.Length; i++)
        {
            var target = targets[i];
            if (target is null || target.Object.IsDestroyed) continue;
            var track = Tracks[i];
            var keys = track.Keys;
            if (keys.Count == 0) continue;
            int k = 0;
            while (k < keys.Count - 1 && keys[k + 1].Time <= time) k++;
            var a = keys[k];
            if (track.Property == AnimatedProperty.Active)
            {
                // Before the first key the first key's value holds, as for the other properties.
                target.Object.SetActive(a.Active);
                continue;
            }
            Vector3 v = a.Value;
            if (k < keys.Count - 1 && time > a.Time)
            {
                var b = keys[k + 1];
                float span = b.Time - a.Time;
                float f = span <= 0f ? 1f : Math.Clamp((time - a.Time) / span, 0f, 1f);
                v = Vector3.Lerp(a.Value, b.Value, f);
            }
            switch (track.Property)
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
        var targets = new Transform?[Tracks.Count];
        for (int i = 0; i < Tracks.Count; i++)
        {
            var path = Tracks[i].Path;
            targets[i] = string.IsNullOrEmpty(path) ? root : root.Find(path);
        }
        return targets;
    }
}
