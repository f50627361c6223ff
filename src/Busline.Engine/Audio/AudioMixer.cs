namespace Busline.Engine.Audio;

/// <summary>
/// A mixer: a tree of groups whose levels are exposed float parameters in decibels. A source routed to a
/// group is heard at its own volume times the gain of the group and of every group above it.
/// Levels are clamped to <see cref="MinDecibels"/>..<see cref="MaxDecibels"/>; the floor is silence.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    private readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _groups = new();

    public AudioMixer(string name)
    {
        this.name = name;
        master = new AudioMixerGroup(this, "Master", null, null);
        _groups.Add(master);
    }

    public string name { get; }
    public AudioMixerGroup master { get; }
    public IReadOnlyList<AudioMixerGroup> groups => _groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master by default); <paramref name="volumeParameter"/>, when given, is exposed at 0 dB.</summary>
    public AudioMixerGroup AddGroup(string groupName, string? volumeParameter = null, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.audioMixer != this)
            throw new ArgumentException($"group '{parent.name}' belongs to mixer '{parent.audioMixer.name}'", nameof(parent));
        if (volumeParameter != null && !_parameters.ContainsKey(volumeParameter)) ExposeParameter(volumeParameter);
        var group = new AudioMixerGroup(this, groupName, parent ?? master, volumeParameter);
        _groups.Add(group);
        return group;
    }

    /// <summary>Makes <paramref name="parameter"/> settable through <see cref="SetFloat"/>, starting at <paramref name="defaultDb"/>.</summary>
    public void ExposeParameter(string parameter, float defaultDb = 0f)
    {
        float v = Clamp(defaultDb);
        _parameters[parameter] = new Parameter(v, v);
    }

    /// <summary>Sets an exposed level in decibels (clamped; −∞ reads as the floor). False for an unknown name or NaN.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (float.IsNaN(value) || !_parameters.TryGetValue(parameter, out var p)) return false;
        p.Value = Clamp(value);
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        if (_parameters.TryGetValue(parameter, out var p))
        {
            value = p.Value;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Returns an exposed level to the value it was exposed with.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!_parameters.TryGetValue(parameter, out var p)) return false;
        p.Value = p.Default;
        return true;
    }

    /// <summary>Groups whose name contains <paramref name="subPath"/> (ordinal, case-insensitive).</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        foreach (var g in _groups)
            if (g.name.Contains(subPath, StringComparison.OrdinalIgnoreCase)) found.Add(g);
        return found.ToArray();
    }

    internal float LinearOf(string? parameter)
    {
        if (parameter == null || !_parameters.TryGetValue(parameter, out var p)) return 1f;
        return DecibelsToLinear(p.Value);
    }

    /// <summary>Linear gain of a level in decibels; the floor and below are silence.</summary>
    public static float DecibelsToLinear(float db) => db <= MinDecibels ? 0f : MathF.Pow(10f, db / 20f);

    private static float Clamp(float db) => Math.Clamp(db, MinDecibels, MaxDecibels);

    private sealed class Parameter(float value, float @default)
    {
        public float Value = value;
        public readonly float Default = @default;
    }
}
