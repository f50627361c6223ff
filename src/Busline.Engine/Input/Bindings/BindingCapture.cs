namespace Busline.Engine.Input.Bindings;

/// <summary>
/// Listens for the input a player presses to rebind a slot: a key that went down this frame (for key slots),
/// or a gamepad button that went down or a stick/trigger pushed past half way (for the gamepad slot).
/// Escape cancels a capture and is never captured itself.
/// </summary>
public static class BindingCapture
{
    private const float AxisThreshold = 0.5f;

    public enum Result { Waiting, Captured, Cancelled }

    public static Result Poll(bool gamepad, out InputBinding binding)
    {
        binding = InputBinding.None;
        if (Input.GetKeyDown(Key.Escape)) return Result.Cancelled;
        if (!gamepad)
        {
            foreach (Key k in KeyList)
                if (Input.GetKeyDown(k)) { binding = InputBinding.Of(k); return Result.Captured; }
            return Result.Waiting;
        }
        for (int i = 1; i < InputState.GamepadButtonCount; i++)
        {
            var b = (GamepadButton)i;
            // Trigger buttons come with their axis; take the axis so the pedal keeps its analogue travel.
            if (b is GamepadButton.LeftTrigger or GamepadButton.RightTrigger) continue;
            if (Input.GetButtonDown(b)) { binding = InputBinding.Of(b); return Result.Captured; }
        }
        for (int i = 0; i < InputState.AxisCount; i++)
        {
            float v = Input.GetAxis((GamepadAxis)i);
            if (MathF.Abs(v) >= AxisThreshold) { binding = InputBinding.Of((GamepadAxis)i, v > 0); return Result.Captured; }
        }
        if (Input.GetButtonDown(GamepadButton.LeftTrigger)) { binding = InputBinding.Of(GamepadAxis.LeftTrigger, true); return Result.Captured; }
        if (Input.GetButtonDown(GamepadButton.RightTrigger)) { binding = InputBinding.Of(GamepadAxis.RightTrigger, true); return Result.Captured; }
        return Result.Waiting;
    }

    private static readonly Key[] KeyList = BuildKeyList();

    private static Key[] BuildKeyList()
    {
        var all = Enum.GetValues<Key>();
        var list = new List<Key>(all.Length);
        foreach (var k in all) if (k != Key.None && k != Key.Escape) list.Add(k);
        return list.ToArray();
    }
}
