/*
 * Feeds keys, clicks and axes through VirtualInput and checks what the game reads from Input frame
 * by frame. Input queued or set before a step becomes visible in that step, so the tests act
 * first, then step, then read. Queued taps and clicks are played out over several frames, while
 * Press and Release change a key until told otherwise.
 */
using System.Numerics;
using Busline.Engine.Hosting;
using Busline.Engine.Input;

namespace Busline.Tests.Engine;

public sealed class InputTests
{
    /// <summary>Steps frame by frame and writes what the game saw of a key: 'D' down, 'H' held, 'U' up, '.' nothing.</summary>
    private static string Watch(HeadlessHost host, Key key, int frames, Action<int>? before = null)
    {
        var seen = new System.Text.StringBuilder();
        for (int i = 0; i < frames; i++)
        {
            // Runs before the step, so a key pressed here at frame i already shows in character i.
            before?.Invoke(i);
            host.Step();
            // The order of the checks matters: a frame that counts as both down and held is
            // written 'D', and 'U' appears only if GetKey is already false on the release frame.
            seen.Append(Input.GetKeyDown(key) ? 'D' : Input.GetKey(key) ? 'H' : Input.GetKeyUp(key) ? 'U' : '.');
        }
        return seen.ToString();
    }

    [Theory]
    [InlineData(1, "DU....")]
    [InlineData(2, "DUDU..")]
    [InlineData(3, "DUDUDU")]
    public void Each_tap_is_one_frame_down_and_taps_in_a_row_are_separate_presses(int taps, string expected)
    {
        var host = new HeadlessHost();
        for (int i = 0; i < taps; i++) VirtualInput.Tap(Key.Space);
        // A tap takes two frames, one down and one up, so three taps fill all six frames and leave
        // none pending.
        Assert.Equal(expected, Watch(host, Key.Space, 6));
        Assert.False(VirtualInput.TapPending);
    }

    [Fact]
    public void A_held_key_is_down_once_then_held_until_released()
    {
        var host = new HeadlessHost();
        string seen = Watch(host, Key.W, 5, i =>
        {
            if (i == 0) VirtualInput.Press(Key.W);
            if (i == 3) VirtualInput.Release(Key.W);
        });
        Assert.Equal("DHHU.", seen);
    }

    [Fact]
    public void Queued_clicks_are_each_a_press_and_a_release_at_their_point()
    {
        var host = new HeadlessHost();
        VirtualInput.Click(new Vector2(10, 20));
        VirtualInput.Click(new Vector2(30, 40));
        var seen = new List<(bool Down, bool Up, Vector2 At)>();
        // Two clicks take four frames; the fifth shows that the pointer stays at the last point
        // with no button event.
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            seen.Add((Input.GetMouseButtonDown(MouseButton.Left), Input.GetMouseButtonUp(MouseButton.Left), Input.mousePosition));
        }
        Assert.Equal(new[]
        {
            (true, false, new Vector2(10, 20)), (false, true, new Vector2(10, 20)),
            (true, false, new Vector2(30, 40)), (false, true, new Vector2(30, 40)),
            (false, false, new Vector2(30, 40)),
        }, seen);
        Assert.False(VirtualInput.ClickPending);
    }

    [Fact]
    public void Axes_are_clamped_and_a_new_host_lets_everything_go()
    {
        var host = new HeadlessHost();
        VirtualInput.SetAxis(GamepadAxis.LeftX, 3f);
        VirtualInput.Press(Key.A);
        host.Step();
        Assert.Equal(1f, Input.GetAxis(GamepadAxis.LeftX));

        // The axis and key were never released by the test, so the zero and false below come from
        // making the new host.
        host = new HeadlessHost();
        host.Step();
        Assert.Equal(0f, Input.GetAxis(GamepadAxis.LeftX));
        Assert.False(Input.GetKey(Key.A));
    }
}
