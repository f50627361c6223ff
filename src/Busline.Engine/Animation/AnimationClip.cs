using System.Numerics;

namespace Busline.Engine.Animation;

/// <summary>One key of a track: a time in seconds and a value (a local position, or local Euler angles in degrees).</summary>
public readonly record struct AnimationKey(float time, Vector3 value);

/// <summary>
/// A code-defined animation: tracks of local positions and rotations for children of the animated object,
/// named by a path from it ("" is the object itself, "Door/Left" a grandchild). Values between keys are
/// interpolated linearly (rotations by slerp); before the first key and after the last the end keys hold.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<Track> _tracks = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), "A clip needs a positive length.");
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public int trackCount => _tracks.Count;

    public AnimationClip AddPositionKeys(string childPath, params AnimationKey[] keys) => Add(childPath, keys, false);

    public AnimationClip AddRotationKeys(string childPath, params AnimationKey[] keys) => Add(childPath, keys, true);

    private AnimationClip Add(string path, AnimationKey[] keys, bool rotation)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        var sorted = (AnimationKey[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        var rotations = rotation ? Array.ConvertAll(sorted, static k => MathUtil.FromEuler(k.value)) : Array.Empty<Quaternion>();
        _tracks.Add(new Track(path, rotation, sorted, rotations));
        return this;
    }

    internal int TrackCount => _tracks.Count;
    internal string TrackPath(int i) => _tracks[i].Path;

    /// <summary>Applies the clip at <paramref name="time"/> seconds to the targets resolved for its tracks.</summary>
    internal void Apply(float time, Transform?[] targets)
    {
        float t = loop ? Wrap(time) : Math.Clamp(time, 0f, length);
        for (int i = 0; i < _tracks.Count; i++)
        {
            var target = targets[i];
            if (target == null) continue;
            var track = _tracks[i];
            var keys = track.Keys;
            int k = 0;
            while (k < keys.Length - 1 && keys[k + 1].time <= t) k++;
            if (k >= keys.Length - 1 || t <= keys[0].time)
            {
                int at = t <= keys[0].time ? 0 : keys.Length - 1;
                if (track.Rotation) target.localRotation = track.Rotations[at];
                else target.localPosition = keys[at].value;
                continue;
            }
            float span = keys[k + 1].time - keys[k].time;
            float f = span <= 1e-6f ? 1f : (t - keys[k].time) / span;
            if (track.Rotation) target.localRotation = Quaternion.Slerp(track.Rotations[k], track.Rotations[k + 1], f);
            else target.localPosition = Vector3.Lerp(keys[k].value, keys[k + 1].value, f);
        }
    }

    private float Wrap(float time)
    {
        float r = time % length;
        return r < 0 ? r + length : r;
    }

    private sealed record Track(string Path, bool Rotation, AnimationKey[] Keys, Quaternion[] Rotations);
}
