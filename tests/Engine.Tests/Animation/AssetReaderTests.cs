/*
 * Feeds JSON text to AnimatorControllerReader and AnimationClipReader and checks both what they
 * build and how they refuse bad input. Two constants hold well-formed samples. The success tests
 * read them as they stand or with a behaviour added, while the fault tests swap one fragment by
 * text replacement and expect a SourceFormatException. Because faults are matched by line number,
 * the line layout of the two samples is part of the test data.
 */
using System.Text;
using Engine.Animation;
using Engine.Content.Templates;

namespace Engine.Tests.Animation;

public class AssetReaderTests
{
    const string Controller = """
        {
          "parameters": [ { "name": "Walking", "type": "Bool" }, { "name": "Speed", "type": "Float", "default": 1.5 } ],
          "layers": [ {
            "name": "Base", "defaultState": "Idle",
            "states": [
              { "name": "Idle", "motion": { "$asset": "IdleClip" },
                "transitions": [ { "to": "Walk", "conditions": [ { "parameter": "Walking", "mode": "If" } ], "duration": 0.2 } ] },
              { "name": "Walk", "motion": { "$asset": "Hero" }, "clip": "Walk", "speedParameter": "Speed",
                "transitions": [ { "to": "Idle", "exitTime": 0.9, "conditions": [ { "parameter": "Walking", "mode": "IfNot" } ] } ] }
            ],
            "anyState": []
          } ],
          "humanBones": { "Head": "Hips/Head" }
        }
        """;

    /// <summary>
    /// Keyed by asset and clip name. Idle gives no "clip", so its motion is looked up with a null
    /// name, while Walk names one inside "Hero".
    /// </summary>
    static readonly Dictionary<(string, string?), AnimationClip> Clips = new()
    {
        [("IdleClip", null)] = new AnimationClip("IdleClip"),
        [("Hero", "Walk")] = new AnimationClip("Walk"),
    };

    /// <summary>
    /// A pair missing from Clips comes back as null, which the reader must turn into its "has no
    /// clip named" fault. No behaviour reader is passed, and the refusal test below depends on
    /// that.
    /// </summary>
    static AnimatorController Read(string text) =>
        AnimatorControllerReader.Read(Encoding.UTF8.GetBytes(text), "Hero", "hero.controller", (asset, clip) => Clips.GetValueOrDefault((asset, clip)));

    [Fact]
    public void A_controller_reads_its_parameters_states_clips_transitions_and_bones()
    {
        var controller = Read(Controller);

        Assert.Equal(1.5f, controller.parameters[1].defaultFloat);
        var layer = Assert.Single(controller.layers);
        Assert.Equal("Idle", layer.defaultState);
        // Same instance, not just an equal clip: the state must hold what the lookup returned.
        Assert.Same(Clips[("Hero", "Walk")], layer.FindState("Walk")!.motion);
        var back = layer.FindState("Walk")!.transitions[0];
        Assert.Equal((true, 0.9f, AnimatorConditionMode.IfNot), (back.hasExitTime, back.exitTime, back.conditions[0].mode));
        // Idle's transition gives only a condition and a duration, so leaving out "exitTime" must
        // read as having none rather than as an exit at 0.
        Assert.False(layer.FindState("Idle")!.transitions[0].hasExitTime);
        Assert.Equal("Hips/Head", controller.humanBones[HumanBodyBones.Head]);
    }

    /// <summary>
    /// Does nothing when called; the test needs only an instance whose identity it can recognise.
    /// </summary>
    sealed class Follower : IAnimatorStateCallbacks
    {
        public void OnStateEnter(Component animator, object stateInfo, int layerIndex) { }
        public void OnStateUpdate(Component animator, object stateInfo, int layerIndex) { }
        public void OnStateExit(Component animator, object stateInfo, int layerIndex) { }
        public void OnStateMove(Component animator, object stateInfo, int layerIndex) { }
        public void OnStateIK(Component animator, object stateInfo, int layerIndex) { }
    }

    [Fact]
    public void State_behaviours_are_read_by_the_caller_s_reader_and_refused_where_there_is_none()
    {
        // The behaviour goes into Walk, the one state with a speedParameter, so the assertion
        // below looks there.
        string withBehaviour = Controller.Replace("\"speedParameter\": \"Speed\",", "\"speedParameter\": \"Speed\", \"behaviours\": [ { \"$type\": \"Follower\" } ],");
        var follower = new Follower();
        var read = AnimatorControllerReader.Read(Encoding.UTF8.GetBytes(withBehaviour), "Hero", "hero.controller",
            (asset, clip) => Clips.GetValueOrDefault((asset, clip)), _ => follower);

        Assert.Same(follower, Assert.Single(read.layers[0].FindState("Walk")!.behaviours));
        // The same text goes through the helper without a behaviour reader, so the missing reader
        // alone causes the refusal.
        var refused = Assert.Throws<SourceFormatException>(() => Read(withBehaviour));
        Assert.Contains("state behaviours cannot be read here", refused.Message);
    }

    public static TheoryData<string, string, string, int> ControllerFaults => new()
    {
        // find, replace, what the message says, the line it points at
        { "\"to\": \"Walk\"", "\"to\": \"Run\"", "goes to \"Run\", which is not a state", 7 },
        { "\"parameter\": \"Walking\", \"mode\": \"If\"", "\"parameter\": \"Jumping\", \"mode\": \"If\"", "\"Jumping\", which is not a parameter", 7 },
        { "\"mode\": \"IfNot\"", "\"mode\": \"Greater\"", "a Bool parameter cannot be tested with \"Greater\"", 9 },
        { "\"clip\": \"Walk\"", "\"clip\": \"Run\"", "the model \"Hero\" has no clip named \"Run\"", 8 },
        { "\"type\": \"Float\"", "\"type\": \"Double\"", "\"type\" is one of", 2 },
        { "\"defaultState\": \"Idle\"", "\"defaultStat\": \"Idle\"", "a layer has no \"defaultStat\"", 4 },
        { "\"exitTime\": 0.9, \"conditions\": [ { \"parameter\": \"Walking\", \"mode\": \"IfNot\" } ]", "\"duration\": 1", "needs a condition or an exit time", 9 },
        { "\"duration\": 0.2", "\"duration\": -1", "\"duration\" is from 0", 7 },
        { "\"Head\": \"Hips/Head\"", "\"Tail\": \"Hips/Tail\"", "\"Tail\" is not a humanoid bone", 13 },
        { "{ \"name\": \"Speed\", \"type\": \"Float\", \"default\": 1.5 }", "{ \"name\": \"Walking\", \"type\": \"Float\" }", "\"Walking\" is given twice", 2 },
        { "\"anyState\": []", "\"anyState\": [], }", "", 0 },
        { "\"layers\": [ {", "\"layers\": [ ], \"unused\": [ {", "", 0 },
    };

    [Theory]
    [MemberData(nameof(ControllerFaults))]
    public void A_malformed_controller_is_refused_with_its_line_and_reason(string find, string replace, string message, int line)
    {
        // If the sample is edited and the fragment disappears, Replace changes nothing and the
        // reader rightly accepts the text. Checking first makes the failure point at the stale row
        // instead of the reader.
        Assert.Contains(find, Controller);
        var fault = Record.Exception(() => Read(Controller.Replace(find, replace)));

        var refused = Assert.IsType<SourceFormatException>(fault);
        Assert.Contains(message, refused.Message);
        if (line > 0) Assert.Equal(line, refused.Location.Line);
    }

    /// <summary>
    /// Line numbers count here too: wrapMode is on 1, the two curves on 3 and 4, the event on 5.
    /// The curves cover a transform value without a component, a component value, and keys of both
    /// two and four numbers.
    /// </summary>
    const string Clip = """
        { "wrapMode": "Loop",
          "curves": [
            { "path": "Hips", "property": "localPosition.y", "keys": [[0, 0], [0.5, 1], [1, 0]] },
            { "path": "", "component": "Light", "property": "intensity", "keys": [[0, 1, 0, 0]] } ],
          "events": [ { "time": 0.5, "function": "Footstep", "text": "left" } ] }
        """;

    [Fact]
    public void A_clip_reads_its_curves_events_and_wrap_mode()
    {
        var clip = AnimationClipReader.Read(Encoding.UTF8.GetBytes(Clip), "Bob", "bob.anim");

        // The length of 1 comes from the last key of the Hips curve, as the Light curve has a
        // single key at 0.
        Assert.Equal((WrapMode.Loop, 1f, 2), (clip.wrapMode, clip.length, clip.Curves.Count));
        // 0.25 is midway between the keys (0, 0) and (0.5, 1), where a straight line and a
        // symmetric ease both give 0.5, so this does not pin the interpolation.
        Assert.Equal(0.5f, clip.Curves[0].curve.Evaluate(0.25f), 4);
        Assert.Equal(new AnimationEvent(0.5f, "Footstep", "left"), Assert.Single(clip.events));
    }

    /// <summary>
    /// In the first row the third key falls to 0.25 after one at 0.5. In the third, a key of three
    /// numbers is neither of the accepted lengths.
    /// </summary>
    [Theory]
    [InlineData("[0.5, 1], [1, 0]", "[0.5, 1], [0.25, 0]", "keys go forward in time", 3)]
    [InlineData("\"localPosition.y\"", "\"localPositon.y\"", "is not a transform value", 3)]
    [InlineData("[[0, 1, 0, 0]]", "[[0, 1, 0]]", "a key is [time, value]", 4)]
    [InlineData("\"Loop\"", "\"Forever\"", "\"wrapMode\" is one of", 1)]
    [InlineData("\"time\": 0.5", "\"time\": -1", "\"time\" is from 0", 5)]
    public void A_malformed_clip_is_refused_with_its_line_and_reason(string find, string replace, string message, int line)
    {
        Assert.Contains(find, Clip);
        var fault = Assert.Throws<SourceFormatException>(() => AnimationClipReader.Read(Encoding.UTF8.GetBytes(Clip.Replace(find, replace)), "Bob", "bob.anim"));
        Assert.Contains(message, fault.Message);
        Assert.Equal(line, fault.Location.Line);
    }
}
