/*
 * Plays timed touch plans into VideoPlayerControls through the TouchEnd and TouchHold events and
 * checks which requests come out, in order. Each plan entry is parsed into a due time and its
 * words, sent in the first frame that reaches that time, and removed. The handlers write to one
 * list, which is joined and compared with the expected text.
 */
using Engine;
using Korvane.Tests.Runtime;
using Korvane.Utilities;
using Korvane.Utilities.VideoPlayer;

namespace Korvane.Tests.Media;

public sealed class VideoControlsTests : IDisposable
{
    /// <summary>
    /// Thirty frames of 0.05 s make 1.5 s, well past the last plan step at 0.8 s, so a request that
    /// is raised late is still heard.
    /// </summary>
    const double Frame = 0.05;
    readonly RuntimeFixture runtime = new(frameDelta: Frame);

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Touch plans, one step per entry: "end F a b x y" lifts finger F that went down at a s and up at b s,
    /// at (x, y) in a 1000x1000 screen; "hold F a t" reports finger F, down since a s, held at t s.
    /// </summary>
    public static TheoryData<string[], string> Plans => new()
    {
        { ["end 0 0.1 0.15 500 500"], "play/pause" },
        { ["end 0 0.1 0.15 800 500", "end 0 0.3 0.35 810 505"], "forward" },
        { ["end 0 0.1 0.15 200 500", "end 0 0.3 0.35 205 500"], "rewind" },
        { ["end 0 0.1 0.15 800 100", "end 0 0.3 0.35 800 900"], "play/pause" },
        { ["hold 0 0.1 0.4", "hold 0 0.1 0.65", "hold 0 0.1 0.7", "end 0 0.1 0.75 500 500"], "fast begin,fast end" },
        { ["end 1 0.1 0.15 500 500", "hold 1 0.1 0.8"], "" },
        { ["end 0 0.1 0.15 800 500", "end 0 0.1 0.15 800 500"], "play/pause" },
    };

    /// <summary>
    /// Two quick taps close together seek: right is forward, left is rewind. Taps far apart, or the
    /// same tap reported twice, give a single play/pause. A hold begins fast forward once, however
    /// many holds follow, and lifting the finger ends it without a play/pause. Finger 1 is ignored.
    /// </summary>
    [Theory, MemberData(nameof(Plans))]
    public void Touches_become_the_overlays_requests(string[] plan, string expected)
    {
        // Has to match the screen the plans assume, so that x 800 falls in the right half and x
        // 200 in the left.
        runtime.Host.SetScreenSize(1000, 1000);
        var controls = new SceneObject("Controls").AddComponent<VideoPlayerControls>();
        var heard = new List<string>();
        controls.OnPlayPauseRequest += () => heard.Add("play/pause");
        controls.OnFastForwardRequest += () => heard.Add("forward");
        controls.OnRewindRequest += () => heard.Add("rewind");
        controls.OnFastForwardBegin += () => heard.Add("fast begin");
        controls.OnFastForwardEnd += () => heard.Add("fast end");
        runtime.Host.Step();
        float start = Engine.Time.unscaledTime;
        // Word 3 is the due time in both forms: the lift for an end, the moment of the report for
        // a hold. The invariant culture keeps 0.15 readable where the decimal sign is a comma.
        var steps = plan.Select(p => p.Split(' ')).Select(p => (at: float.Parse(p[3], System.Globalization.CultureInfo.InvariantCulture), words: p)).ToList();
        var fingers = new Dictionary<int, Touch>();
        for (int frame = 0; frame < 30; frame++)
        {
            float now = Engine.Time.unscaledTime - start;
            // The small tolerance keeps float rounding from pushing a step into the next frame.
            // ToList takes a copy, because the loop removes entries from steps.
            foreach (var (at, words) in steps.Where(s => s.at <= now + 1e-4f).ToList())
            {
                // The tuples compare their word arrays by reference, so of two identical steps
                // each removes its own entry.
                steps.Remove((at, words));
                int finger = int.Parse(words[1]);
                // One record per finger is reused across touches, as the input helper does, so the
                // controls are tested against records that change under them.
                var touch = fingers.TryGetValue(finger, out var known) ? known : fingers[finger] = new Touch(finger);
                touch.beginTime = start + float.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture);
                touch.time = start + at;
                if (words[0] == "end")
                {
                    touch.position = new Vector2(float.Parse(words[4]), float.Parse(words[5]));
                    Events.InvokeEvent(EventName.TouchEnd, touch);
                }
                else Events.InvokeEvent(EventName.TouchHold, touch);
            }
            runtime.Host.Step();
        }
        Assert.Equal(expected, string.Join(",", heard));
    }
}
