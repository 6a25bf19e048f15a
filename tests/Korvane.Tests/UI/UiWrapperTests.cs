/*
 * Runs a table of cases, each pairing the Lua body of a "Run" function with a check on the engine
 * component it should have changed. For a case the theory builds an object under the wanted kind
 * of parent, lets Setup add components, attaches the script, shows the scene and steps one frame;
 * only then does it call "Run" and hand an Outcome to the check. Lua globals left behind by "Run"
 * stay readable through "Count" and "Target", which are added to every script. Warnings and errors
 * logged meanwhile must equal the case's Logged list, so a case listing none also requires
 * silence.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Korvane.Tests.Physics;
using static Korvane.Tests.Physics.PhysicsScene;

namespace Korvane.Tests.UI;

/// <summary>Script calls of the user-interface wrappers, each against the engine state it changes.</summary>
public sealed class UiWrapperTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each theory row, so a case gets its own scene
    /// and Dispose tears it down before another case builds one.
    /// </summary>
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>What the script's object is, what it carries, the "Run" body, and what must hold afterwards.</summary>
    public sealed record Case(string Name, Where Place, Action<SceneObject> Setup, string Lua, Action<Outcome> Check, params string[] Logged)
    {
        /// <summary>
        /// A record's generated text would spell out its properties, delegates and Lua source
        /// included; the name alone keeps a failing case recognisable.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The first two differ in render mode and in whether the canvas has a camera. The last two are
    /// the two ways a screen position gets refused, each with its own warning: a canvas further up
    /// but a direct parent without a RectTransform, and no parent at all.
    /// </summary>
    public enum Where { InCameraCanvas, InOverlayCanvas, UnderPlainTransform, OutsideCanvas }

    /// <summary>The object, the answer of "Run", and a way to let tweens run.</summary>
    public sealed record Outcome(SceneObject Obj, object? Result, LuaBehaviour Script, Action<float> Seconds)
    {
        /// <summary>
        /// The null-forgiving mark only quiets the compiler: a missing component still comes
        /// through as null, which the NotNull check of the button's IsValid(true) case depends on.
        /// </summary>
        public T Get<T>() where T : Engine.Component => Obj.GetComponent<T>()!;
        public double Number => Convert.ToDouble(Result);
        /// <summary>
        /// The class name is needed, since a bare Call inside this record would find this very
        /// method before the one imported by using static. It runs on the same script as "Run", so
        /// it sees globals as listeners have changed them since.
        /// </summary>
        public object? Call(string function) => PhysicsScene.Call(Script, function);
    }

    /// <summary>
    /// Setup for cases that need the wrapped component to be absent, or that need no more than the
    /// RectTransform which Place adds.
    /// </summary>
    static void Nothing(SceneObject obj) { }

    /// <summary>
    /// Returns a delegate instead of adding the component here, because the table is built before
    /// the case has an object. The optional action runs before the script is attached, so a
    /// starting state such as a red image is already there when Lua first reads it.
    /// </summary>
    static Action<SceneObject> With<T>(Action<T>? set = null) where T : Engine.Component, new() => obj =>
    {
        var added = obj.AddComponent<T>();
        set?.Invoke(added);
    };

    /// <summary>
    /// Rounds each channel to three decimals before comparing, so a tween that ends on 0.9996
    /// passes for 1.
    /// </summary>
    static void Equal(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
        Assert.Equal(expected.a, actual.a, 3);
    }

    /// <summary>
    /// In the Lua bodies a name assigned without local, such as n or target, is a global, and that
    /// is what lets "Count" and "Target" return it later. Several answers are often packed into one
    /// number: a slider range of 2 to 10 comes back as 2 * 100 + 10 = 210. Bodies whose effect is
    /// checked only on the engine side return 1. Strings after the check are the expected warnings,
    /// in order.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("button: the function that added a listener removes it, others still hear clicks", Where.InCameraCanvas, With<Button>(),
            "n = 0 f = function() n = n + 1 end self.Button:AddListener(f) self.Button:AddListener(function() n = n + 10 end) self.Button:RemoveListener(f) return 1",
            o =>
            {
                // The click is raised from C# after "Run" has returned, so the counter has to be
                // fetched by a second call into the script. The removed function would add 1 and
                // the remaining one adds 10: a result of 11 would mean the removal failed, and 0
                // that it took both.
                o.Get<Button>().onClick.Invoke();
                Assert.Equal(10.0, Convert.ToDouble(o.Call("Count")));
            }),
        new("button: all listeners go and it stops being clickable", Where.InCameraCanvas, With<Button>(),
            "self.Button:AddListener(function() end) self.Button:RemoveAllListeners() self.Button:SetInteractable(false) return 1",
            o => Assert.Equal((0, false), (o.Get<Button>().onClick.listenerCount, o.Get<Button>().interactable))),
        new("button: members on an object without one do nothing", Where.InCameraCanvas, Nothing,
            "self.Button:AddListener(function() end) self.Button:RemoveListener(function() end) self.Button:RemoveAllListeners() self.Button:SetInteractable(true) return self.Button:IsValid(false)",
            o => Assert.Equal(false, o.Result)),
        new("button: IsValid(true) adds one", Where.InCameraCanvas, Nothing,
            "return self.Button:IsValid(true)", o => Assert.NotNull(o.Get<Button>())),
        new("slider: a value set without notice stays in range and calls no listener", Where.InCameraCanvas, With<Slider>(),
            "n = 0 self.Slider:AddListener(function(v) n = n + 1 end) self.Slider:SetValue(5, true) return self.Slider:GetValue()",
            o => Assert.Equal((1.0, 0.0), (o.Number, Convert.ToDouble(o.Call("Count"))))),
        new("slider: a value set with notice reaches every listener", Where.InCameraCanvas, With<Slider>(),
            "got = 0 self.Slider:AddListener(function(v) got = got + v end) self.Slider:AddListener(function(v) got = got + v end) self.Slider:SetValue(0.5, false) return got",
            o => Assert.Equal(1.0, o.Number, 3)),
        new("slider: range ends", Where.InCameraCanvas, With<Slider>(),
            "self.Slider:SetMaxValue(10) self.Slider:SetMinValue(2) return self.Slider:GetMinValue() * 100 + self.Slider:GetMaxValue()",
            o => Assert.Equal(210.0, o.Number)),
        new("slider: listeners removed one by one and all at once", Where.InCameraCanvas, With<Slider>(),
            "n = 0 f = function(v) n = n + 1 end self.Slider:AddListener(f) self.Slider:RemoveListener(f) self.Slider:AddListener(function(v) n = n + 5 end) self.Slider:SetValue(0.3, false) self.Slider:RemoveAllListeners() self.Slider:SetValue(0.6, false) return n",
            o => Assert.Equal(5.0, o.Number)),
        new("slider: listener members on an object without one do nothing", Where.InCameraCanvas, Nothing,
            "self.Slider:AddListener(function(v) end) self.Slider:RemoveListener(function(v) end) self.Slider:RemoveAllListeners() return self.Slider:IsValid(false)",
            o => Assert.Equal(false, o.Result)),
        new("canvas: overlay is refused and the mode stays; world space is taken", Where.InCameraCanvas, With<Canvas>(c => c.renderMode = RenderMode.ScreenSpaceCamera),
            "self.Canvas:SetRenderMode(0) local kept = self.Canvas:GetRenderMode() self.Canvas:SetRenderMode(2) return kept * 10 + self.Canvas:GetRenderMode()",
            o => Assert.Equal(12.0, o.Number), "Setting render mode to screen space overlay is forbidden"),
        new("canvas: the world camera is set from a handle and read back as one", Where.InCameraCanvas, With<Canvas>(c => c.renderMode = RenderMode.ScreenSpaceCamera),
            "self.Canvas:SetWorldCamera(_env:Find('Camera')) return self.Canvas:GetWorldCamera().name",
            o => Assert.Equal(("Camera", "Camera"), (o.Result, o.Get<Canvas>().worldCamera!.name))),
        new("canvas: a handle without a camera warns and changes nothing", Where.InCameraCanvas, With<Canvas>(c => c.renderMode = RenderMode.ScreenSpaceCamera),
            "self.Canvas:SetWorldCamera(self) self.Canvas:SetWorldCamera(nil) return self.Canvas:GetWorldCamera() == nil",
            o => Assert.Equal(true, o.Result), "Camera parameter is not valid", "Camera parameter is not valid"),
        new("canvas group: alpha and flags", Where.InCameraCanvas, With<CanvasGroup>(),
            "self.CanvasGroup:SetAlpha(0.25) self.CanvasGroup:SetInteractable(false) self.CanvasGroup:SetBlocksRaycasts(false) return self.CanvasGroup:GetAlpha() + (self.CanvasGroup:IsInteractable() and 1 or 0) + (self.CanvasGroup:GetBlocksRaycasts() and 10 or 0)",
            o => Assert.Equal(0.25, o.Number, 3)),
        new("canvas group: fade tween", Where.InCameraCanvas, With<CanvasGroup>(),
            "self.CanvasGroup:AnimatedFade(0, 0.5) return 1",
            o =>
            {
                // 0.7 seconds outlasts the 0.5 second tween, so the check sees the end value and
                // not a point on the way. The other tween cases use the same margin.
                o.Seconds(0.7f);
                Assert.Equal(0f, o.Get<CanvasGroup>().alpha, 3);
            }),
        new("image: alpha keeps the colour", Where.InCameraCanvas, With<Image>(i => i.color = Color.red),
            "self.Image:SetAlpha(0.5) return self.Image:GetAlpha()",
            o =>
            {
                Assert.Equal(0.5, o.Number, 3);
                // Only the last channel may move: (1, 0, 0, 1) becomes (1, 0, 0, 0.5).
                Equal(new Color(1f, 0f, 0f, 0.5f), o.Get<Image>().color);
            }),
        new("image: colour, fill kept within 0 to 1, sprite", Where.InCameraCanvas, With<Image>(),
            "self.Image:SetColor(Color.green) self.Image:SetFillAmount(2) self.Image:SetSprite(nil) return self.Image:GetFillAmount() + (self.Image:GetSprite() == nil and 10 or 0) + (self.Image:GetColor() == Color.green and 100 or 0)",
            o => Assert.Equal(111.0, o.Number, 3)),
        new("image: fade tween", Where.InCameraCanvas, With<Image>(i => i.color = Color.red),
            "self.Image:AnimatedFade(0, 0.5) return 1",
            o =>
            {
                o.Seconds(0.7f);
                // A fade drives alpha alone, so the red channel must still be 1 when the image has
                // become fully transparent.
                Equal(new Color(1f, 0f, 0f, 0f), o.Get<Image>().color);
            }),
        new("image: colour tween", Where.InCameraCanvas, With<Image>(i => i.color = Color.red),
            "self.Image:AnimatedColor(Color.blue, 0.5) return 1",
            o =>
            {
                o.Seconds(0.7f);
                // Unlike the fade, this tween replaces the colour itself: red falls from 1 to 0
                // while blue rises from 0 to 1.
                Equal(Color.blue, o.Get<Image>().color);
            }),
        new("raw image: offset and size of the shown part are set apart", Where.InCameraCanvas, With<RawImage>(),
            "self.RawImage:SetSize(Vector2(0.5, 0.5)) self.RawImage:SetOffset(Vector2(0.25, 0)) local s, p = self.RawImage:GetSize(), self.RawImage:GetOffset() return s.x * 100 + p.x",
            o => Assert.Equal(new Rect(0.25f, 0f, 0.5f, 0.5f), o.Get<RawImage>().uvRect)),
        new("raw image: colour", Where.InCameraCanvas, With<RawImage>(),
            "self.RawImage:SetColor(Color.red) return self.RawImage:GetColor() == Color.red", o => Assert.Equal(true, o.Result)),
        new("raw image: fade and colour tweens", Where.InCameraCanvas, With<RawImage>(),
            "self.RawImage:AnimatedColor(Color(0, 0, 1, 1), 0.5) self.RawImage:AnimatedFade(0.5, 0.2) return 1",
            o =>
            {
                o.Seconds(0.7f);
                // Both tweens work on one colour, with different ends for alpha: 1 after 0.5
                // seconds and 0.5 after 0.2 seconds. Only blue is compared, so the case sets no
                // rule for which of them decides the final alpha.
                Assert.Equal(1f, o.Get<RawImage>().color.b, 3);
            }),
        new("rect transform: anchors, offsets, size and anchored positions", Where.InCameraCanvas, Nothing,
            """
            local r = self.RectTransform
            r:SetAnchorMin(Vector2(0.1, 0.2)) r:SetAnchorMax(Vector2(0.9, 0.8))
            r:SetSizeDelta(Vector2(-20, -40))
            r:SetAnchoredPosition(Vector2(5, 6))
            local a = r:SetAnchorMin()
            local ok = a == Vector2(0.1, 0.2) and r:GetAnchorMax() == Vector2(0.9, 0.8) and r:GetSizeDelta() == Vector2(-20, -40) and r:GetAnchoredPosition() == Vector2(5, 6)
            r:SetAnchoredPosition3D(Vector3(1, 2, 3))
            ok = ok and r:GetAnchoredPosition3D() == Vector3(1, 2, 3)
            r:SetOffsetMin(Vector2(1, 1)) r:SetOffsetMax(Vector2(-1, -1))
            ok = ok and r:GetOffsetMin() == Vector2(1, 1) and r:GetOffsetMax() == Vector2(-1, -1)
            return ok and r:GetRect().width
            """,
            o => Assert.Equal(o.Get<RectTransform>().rect.width, (float)o.Number, 3)),
        new("rect transform: a screen position lands the element there and is read back", Where.InCameraCanvas, Nothing,
            "self.RectTransform:SetScreenPosition3D(Vector3(300, 200, 7)) local z = self.RectTransform:GetAnchoredPosition3D().z self.RectTransform:SetScreenPosition(Vector2(300, 200)) local p = self.RectTransform:GetScreenPosition3D() return p.z * 1e7 + math.floor(p.x + 0.5) * 10000 + math.floor(p.y + 0.5) * 10 + z",
            o => Assert.Equal(3002007.0, o.Number, 0)),
        new("rect transform: a 2D screen position puts the depth to 0", Where.InOverlayCanvas, Nothing,
            "self.RectTransform:SetAnchoredPosition3D(Vector3(0, 0, 9)) self.RectTransform:SetScreenPosition(Vector2(100, 50)) return self.RectTransform:GetAnchoredPosition3D().z",
            o => Assert.Equal(0.0, o.Number)),
        new("rect transform: under a plain transform a screen position is refused", Where.UnderPlainTransform, Nothing,
            "self.RectTransform:SetAnchoredPosition(Vector2(4, 4)) self.RectTransform:SetScreenPosition(Vector2(100, 50)) return self.RectTransform:GetAnchoredPosition().x",
            o => Assert.Equal(4.0, o.Number), "Parent is not RectTransform."),
        new("rect transform: outside a canvas a screen position is refused", Where.OutsideCanvas, Nothing,
            "self.RectTransform:SetScreenPosition3D(Vector3(100, 50, 1)) return self.RectTransform:GetAnchoredPosition().x",
            o => Assert.Equal(0.0, o.Number), "Can not set position of a rectTransform that is not under a valid canvas"),
        new("rect transform: a relative screen move moves by the offset unconverted", Where.InCameraCanvas, Nothing,
            "self.RectTransform:SetAnchoredPosition(Vector2(10, 10)) self.RectTransform:AnimatedScreenMove(Vector2(5, -5), 0.5, true) return 1",
            o =>
            {
                o.Seconds(0.7f);
                // The offset is added in anchored units: (10, 10) + (5, -5) = (15, 5). Passing it
                // through the screen conversion used by absolute moves would make the end depend
                // on the canvas.
                Assert.Equal(new Vector2(15f, 5f), o.Get<RectTransform>().anchoredPosition);
            }),
        new("rect transform: a relative screen move with depth", Where.InCameraCanvas, Nothing,
            "self.RectTransform:SetAnchoredPosition3D(Vector3(10, 10, 1)) self.RectTransform:AnimatedScreenMove3D(Vector3(5, -5, 2), 0.5, true) return 1",
            o =>
            {
                o.Seconds(0.7f);
                // Depth is relative too: 1 + 2 = 3.
                Assert.Equal(new Vector3(15f, 5f, 3f), o.Get<RectTransform>().anchoredPosition3D);
            }),
        new("rect transform: an absolute screen move ends under the point", Where.InOverlayCanvas, Nothing,
            "self.RectTransform:SetScreenPosition(Vector2(100, 50)) target = self.RectTransform:GetAnchoredPosition() self.RectTransform:SetAnchoredPosition(Vector2(0, 0)) self.RectTransform:AnimatedScreenMove(Vector2(100, 50), 0.5, false) return 1",
            o =>
            {
                o.Seconds(0.7f);
                // The expected point is not a constant. The script first jumps to the screen
                // position, keeps the resulting anchored position in target, returns to (0, 0) and
                // then tweens to the same screen point, so jump and tween must agree on the
                // conversion. The cast unboxes, so "Target" has to return a Vector2.
                Assert.Equal((Vector2)o.Call("Target")!, o.Get<RectTransform>().anchoredPosition);
            }),
        new("rect transform: anchored moves, 2D and with depth", Where.InCameraCanvas, Nothing,
            "self.RectTransform:AnimatedAnchoredMove(Vector2(8, 9), 0.5, false) self.RectTransform:AnimatedAnchoredMove3D(Vector3(0, 0, 3), 0.2, true) return 1",
            o =>
            {
                o.Seconds(0.7f);
                // Two moves overlap here. The relative one has zero x and y offsets and ends after
                // 0.2 seconds, and it must not pull the element away from (8, 9), where the longer
                // absolute move ends.
                Assert.Equal(new Vector2(8f, 9f), o.Get<RectTransform>().anchoredPosition);
            }),
        new("mask: enabling", Where.InCameraCanvas, With<Mask>(),
            "self.UIMask:SetEnabled(false) return self.UIMask:IsEnabled()", o => Assert.Equal(false, o.Result)),
        new("UI text: neutral answers without a text, then IsValid(true) adds a rich one", Where.InCameraCanvas, Nothing,
            "self.UIText:SetText('x') self.UIText:SetColor(Color.red) self.UIText:SetAlpha(0.5) local neutral = self.UIText:GetText() == '' and self.UIText:GetColor() == Color.white and self.UIText:GetAlpha() == 0 and self.UIText:AnimatedColor(Color.red, 1) == nil and self.UIText:AnimatedFade(0, 1) == nil return neutral and self.UIText:IsValid(true)",
            o => Assert.Equal((true, true), (o.Result, o.Get<Text>().supportRichText))),
        new("UI text: text, colour and alpha", Where.InCameraCanvas, With<Text>(),
            "self.UIText:SetText('Score') self.UIText:SetColor(Color(1, 0, 0, 0.5)) return self.UIText:GetText() .. self.UIText:GetAlpha()",
            o => Assert.Equal(("Score0.5", Color.red with { a = 0.5f }), (o.Result, o.Get<Text>().color))),
        new("UI text: tweens", Where.InCameraCanvas, With<Text>(t => t.color = Color.white),
            "self.UIText:AnimatedColor(Color.blue, 0.5) self.UIText:AnimatedFade(0.5, 0.2) self.UIText:SetAlpha(1) return 1",
            o =>
            {
                o.Seconds(0.7f);
                // Blue is 1 at both ends of the colour tween, from white to blue, so neither the
                // fade nor the direct SetAlpha on the same colour may disturb it.
                Assert.Equal(1f, o.Get<Text>().color.b, 3);
            }),
        new("world text: text and colour", Where.OutsideCanvas, With<TextMesh>(),
            "self.WorldText:SetText('Hi') self.WorldText:SetColor(Color.green) return self.WorldText:GetText()",
            o => Assert.Equal(("Hi", Color.green), (o.Result, o.Get<TextMesh>().color))),
        new("world text: IsValid(true) adds it, and the colour tween goes to its renderer's material", Where.OutsideCanvas, Nothing,
            "local added = self.WorldText:IsValid(true) self.WorldText:SetText('Hi') self.WorldText:AnimatedColor(Color.red, 0.5) return added",
            o =>
            {
                o.Seconds(0.7f);
                // This is the answer of IsValid(true), given in the same "Run" that then uses the
                // new component, so adding it must take effect at once.
                Assert.Equal(true, o.Result);
                // The tween's result is read from the renderer's material and not from
                // TextMesh.color, which is where SetColor writes in the case above.
                Equal(Color.red, o.Get<MeshRenderer>().material!.color);
            }),
    };

    /// <summary>
    /// Builds the surroundings first and the tested element last, because the parent is passed when
    /// an object is created. For OutsideCanvas neither branch runs, parent stays null and the
    /// element is created without one.
    /// </summary>
    SceneObject Place(Where where)
    {
        SceneObject? parent = null;
        if (where is Where.InCameraCanvas or Where.InOverlayCanvas)
        {
            parent = scene.Object("Canvas", Vector3.zero);
            parent.AddComponent<RectTransform>();
            var canvas = parent.AddComponent<Canvas>();
            canvas.renderMode = where == Where.InOverlayCanvas ? RenderMode.ScreenSpaceOverlay : RenderMode.ScreenSpaceCamera;
            // The canvas cases add a second Canvas to the element itself and leave its worldCamera
            // unset. That is why the case with invalid handles can expect nil although this parent
            // canvas has a camera.
            canvas.worldCamera = where == Where.InCameraCanvas ? scene.Game.InteractableCamera : null;
        }
        else if (where == Where.UnderPlainTransform)
        {
            var canvas = scene.Object("Canvas", Vector3.zero);
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceCamera;
            // "Plain" gets no RectTransform and sits between the canvas and the element. The
            // element therefore does have a canvas above it, and the refusal must name the parent
            // and not a missing canvas.
            parent = scene.Object("Plain", Vector3.zero, canvas);
        }
        var obj = scene.Object("Element", Vector3.zero, parent);
        // Added in every placement, world text included, so a RectTransform case can use Nothing
        // as its setup.
        obj.AddComponent<RectTransform>();
        return obj;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_wrapper_member_reaches_its_engine_component(Case c)
    {
        // The order matters: the object must stand in its hierarchy before Setup adds components,
        // and both must be done before the script is attached and the scene shown, so that the
        // first frame already runs with the case's full starting state.
        var obj = Place(c.Place);
        c.Setup(obj);
        // The case's body becomes the inside of "Run", with the closing end on a line of its own
        // so that it cannot run into the last Lua statement. "Count" and "Target" return nil in
        // cases that never assign n or target.
        var script = scene.Script(obj, "function Count() return n end\nfunction Target() return target end\nfunction Run()\n" + c.Lua + "\nend");
        scene.Show();
        scene.Steps(1);

        // Opened after the first frame, so messages from building and showing the scene do not
        // count, and kept open over the check, so those logged while tweens run do.
        using var log = Log.Capture();
        // "Run" is called while the arguments are being evaluated, so its effects and its answer
        // are in place before the check starts.
        c.Check(new Outcome(obj, Call(script, "Run"), script, scene.Seconds));
        // Compares order and number as well as text: the case that passes two bad camera handles
        // must list the same warning twice. Entries below Warning are ignored.
        Assert.Equal(c.Logged, log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }
}
