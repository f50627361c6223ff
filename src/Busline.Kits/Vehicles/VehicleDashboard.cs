using System.Globalization;
using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Kits.Vehicles;

/// <summary>
/// The dashboard canvas: a speed read-out and, in its first child, the driving controls and the speed
/// gauge (hidden together during cut-scenes). The speed goes into whatever <see cref="speedText"/> holds;
/// the game hands in the bus's own label.
/// </summary>
public sealed class VehicleDashboard : Component
{
    private int _shownSpeed = -1;
    private Text? _shownIn;

    /// <summary>Where the speed is written; replace it with another label at any time.</summary>
    public Text? speedText;

    /// <summary>Write "42 km/h" (true) or just "42".</summary>
    public bool showUnit = true;

    /// <summary>The first child: mobile controls and gauge.</summary>
    public GameObject? controls;

    public MobileControls? mobileControls;

    /// <summary>Gauge bar filled by speed (inside <see cref="controls"/>).</summary>
    public Image? speedBar;

    /// <summary>The vehicle shown; null means the player's vehicle.</summary>
    public VehicleController? vehicle;

    public VehicleController? shownVehicle => Component.IsLive(vehicle) ? vehicle : VehicleSceneManager.activePlayerVehicle;

    /// <summary>Builds the dashboard canvas with its controls, gauge and own speed label.</summary>
    public static VehicleDashboard Create(string name = "VehicleCanvas", int sortingOrder = 10)
    {
        var canvas = Ui.Canvas(name, sortingOrder);
        var dash = canvas.AddComponent<VehicleDashboard>();
        var controls = new GameObject("Controls", canvas.transform);
        controls.AddComponent<RectTransform>().Stretch();
        dash.controls = controls;
        dash.mobileControls = MobileControls.Build(controls);

        var gauge = Ui.Panel(controls, "SpeedGauge", 540, 618, 200, 84);
        var track = Ui.Image(gauge, "SpeedTrack", 16, 62, 168, 10, UiTheme.Track, 5);
        track.raycastTarget = false;
        dash.speedBar = Ui.Image(gauge, "SpeedBar", 16, 62, 168, 10, UiTheme.Accent, 5);
        dash.speedBar.raycastTarget = false;
        dash.speedBar.fillAmount = 0f;
        dash.speedText = Ui.Text(gauge, "SpeedText", "0 km/h", 0, 6, 200, 52, 40, UiTheme.TextColor, TextAnchor.MiddleCenter, bold: true);
        gauge.GetComponent<Image>()!.raycastTarget = false;
        return dash;
    }

    protected override void OnLateUpdate()
    {
        var v = shownVehicle;
        if (v != null && mobileControls != null && v.mobileControls == null) v.mobileControls = mobileControls;
        float kmh = v != null && v.isActiveAndEnabled ? v.speedKmh : 0f;
        int shown = (int)MathF.Round(kmh);
        if (speedBar != null && v != null) speedBar.fillAmount = Math.Clamp(kmh / MathF.Max(1f, v.stats.topSpeedKmh), 0f, 1f);
        if (speedText == null || (shown == _shownSpeed && speedText == _shownIn)) return;
        _shownSpeed = shown;
        _shownIn = speedText;
        speedText.text = showUnit ? shown.ToString(CultureInfo.InvariantCulture) + " km/h" : shown.ToString(CultureInfo.InvariantCulture);
    }
}
