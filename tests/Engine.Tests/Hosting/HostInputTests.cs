/*
 * Checks what a behaviour sees of pointers, keys, wheel and typed text when input reaches the host
 * between frames. A test calls host.Input, then Step; during that frame InputReader.Update turns
 * the current input into one line of text, and the lines are compared afterwards. The reader has
 * to be added before the first step, or that frame leaves no line.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class HostInputTests
{
    /// <summary>Reads the input in Update, so the test sees what a behaviour of that frame sees.</summary>
    sealed class InputReader : Behaviour
    {
        public readonly List<string> frames = [];

        protected override void Update()
        {
            var input = FrameLoop.Current!.Input;
            var fingers = input.Pointers.Select(p => $"{p.FingerId}@{p.Position.x},{p.Position.y}{(p.IsDown ? " held" : "")}{(p.WentDown ? " down" : "")}{(p.WentUp ? " up" : "")}");
            frames.Add($"{string.Join("; ", fingers)} | esc {input.IsHeld(Key.Escape)}/{input.WasPressed(Key.Escape)}/{input.WasReleased(Key.Escape)} | wheel {input.Wheel.y} | typed '{input.TypedText}' repeat {input.WasRepeated(Key.Escape)}");
        }
    }

    [Fact]
    public void Presses_repeats_releases_typing_and_the_wheel_last_one_frame_while_held_state_carries_over()
    {
        using var host = new HeadlessHost();
        var reader = new SceneObject("reader").AddComponent<InputReader>();

        host.Input.PointerDown(0, new Vector2(10, 20));
        host.Input.KeyDown(Key.Escape);
        host.Input.Scroll(new Vector2(0, 1));
        // Scrolls within one frame add up: 1 and 2 are read as 3, and the next frame reads 0.
        host.Input.Scroll(new Vector2(0, 2));
        host.Input.Type("é");
        host.Input.Type("😀");
        host.Step();
        host.Input.PointerMove(0, new Vector2(15, 25));
        host.Input.KeyRepeat(Key.Escape);
        host.Step();
        // A released pointer stays listed for the frame of its release, up but not held, and is
        // gone in the next one.
        host.Input.PointerUp(0, new Vector2(16, 26));
        host.Input.KeyUp(Key.Escape);
        host.Step();
        host.Input.KeyRepeat(Key.Escape); // not held: nothing to repeat
        host.Step();

        Assert.Equal(
        [
            "0@10,20 held down | esc True/True/False | wheel 3 | typed 'é😀' repeat False",
            "0@15,25 held | esc True/False/False | wheel 0 | typed '' repeat True",
            "0@16,26 up | esc False/False/True | wheel 0 | typed '' repeat False",
            " | esc False/False/False | wheel 0 | typed '' repeat False",
        ], reader.frames);
    }

    [Fact]
    public void A_tap_between_two_frames_is_still_seen_going_down_and_up()
    {
        using var host = new HeadlessHost();
        var reader = new SceneObject("reader").AddComponent<InputReader>();

        host.Input.PointerDown(1, new Vector2(5, 5));
        host.Input.PointerUp(1, new Vector2(6, 6));
        host.Input.PointerMove(2, new Vector2(1, 1));
        host.Step();

        // The bar straight after finger 1 shows that finger 2, moved but never pressed, is not
        // listed.
        Assert.StartsWith("1@6,6 down up |", reader.frames[0]);
        Assert.False(host.Input.TryGetPointer(1, out _));
    }
}
