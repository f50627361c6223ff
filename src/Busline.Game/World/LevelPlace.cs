namespace Busline.Game.World;

/// <summary>
/// Where one mission level happens: the bus's start, the pick-up stop's bay (where the bus stands for
/// boarding) and the drop-off stop's bay (where it stands for alighting), each in the kerb lane facing
/// along the road; how many passengers board and how long the leaving ones stay unseen.
/// </summary>
public sealed record LevelPlace(
    LevelMode mode,
    int index,
    string name,
    Pose start,
    Pose pickUp,
    Pose drop,
    int passengers,
    float meshDuration)
{
    /// <summary>"City 3 — Market run"; levels are shown numbered from 1.</summary>
    public string title => $"{(mode == LevelMode.City ? "City" : "Off-road")} {index + 1} — {name}";
}
