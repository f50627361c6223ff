namespace Busline.Kits.Markers;

/// <summary>How a target's on-screen pin and edge arrow are drawn.</summary>
public enum MarkerShape { Round, Square }
