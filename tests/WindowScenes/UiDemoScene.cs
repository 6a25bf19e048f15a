// Also compiled into the window tests, which check the screenshot against its colours and labels.
namespace WindowScenes
{
    using System.Globalization;
    using Engine;
    using Engine.Hosting;
    using Engine.Rendering;
    using Engine.UI;

    /// <summary>
    /// A canvas the size of the hub's (2688 units high) showing a sliced frame, a bold and coloured
    /// title, a masked scroll view scrolled half-way and a button that a synthetic tap relabels. At
    /// quit it prints where each part is on the screenshot, in pixels from the top-left.
    /// </summary>
    public static class UiDemoScene
    {
        /// <summary>
        /// The rich text tags are part of the string, so the label shows green text while the
        /// "label text" line printed at quit contains the tags as well.
        /// </summary>
        public const string TappedLabel = "<color=#40ff40>Tapped!</color>";
        public static readonly Color32 FrameBorder = new(250, 220, 60, 255);
        public static readonly Color32 FrameMiddle = new(40, 90, 200, 255);
        public static readonly Color RowA = new(0.2f, 0.8f, 0.3f, 1f);
        public static readonly Color RowB = new(0.9f, 0.3f, 0.8f, 1f);
        /// <summary>Where the list is scrolled to: a row is cut by the view's top edge there.</summary>
        const float ScrolledTo = 0.55f;
        /// <summary>
        /// The press and the release must carry the same finger number to count as one tap.
        /// </summary>
        const int TapFinger = 1;
        /// <summary>
        /// The press falls on this frame and the release on the next, both after the list is
        /// scrolled on frame 2. A run has to last beyond the release for the screenshot to show the
        /// new label.
        /// </summary>
        const int TapFrame = 5;
        /// <summary>
        /// Run fills this before it calls Build, which gives it to both texts; it is null until
        /// then.
        /// </summary>
        static Font? font;

        /// <summary>Arguments: the screenshot path, the number of frames to run and the folder of the shipped fonts.</summary>
        public static int Run(string[] args)
        {
            // The bold file is loaded too because the title has a bold part.
            font = Font.Load(Path.Combine(args[2], Font.DefaultFileName), Path.Combine(args[2], Font.DefaultBoldFileName));
            using var host = new WindowHost(new WindowSettings
            {
                ScreenshotPath = args[0],
                FrameLimit = int.Parse(args[1], CultureInfo.InvariantCulture),
                Resizable = false,
            });
            // The scene's hooks and its quit handler must be registered before the loop starts, as
            // Run returns only once the frames are over.
            Build(host.Loop);
            host.Run();
            return 0;
        }

        /// <summary>
        /// Besides creating the objects, this registers three callbacks that do the rest while the
        /// loop runs: the scroll on frame 2, the tap, and the report at quit.
        /// </summary>
        public static void Build(FrameLoop loop)
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(1242, 2688);
            // Matching height alone makes the scale the screen height divided by 2688, whatever
            // the width: a screen 1344 pixels high gives 0.5.
            scaler.matchWidthOrHeight = 1f;
            canvas.gameObject.AddComponent<GraphicRaycaster>();
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            var root = canvas.rectTransform;

            var frame = Place<Image>("frame", root, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(1100, 420));
            frame.sprite = FrameSprite();
            frame.type = Image.Type.Sliced;
            // The sprite's 12-pixel border is divided by this, so it is drawn 12 / 0.25 = 48
            // canvas units thick. Report relies on that 48.
            frame.pixelsPerUnitMultiplier = 0.25f;

            var title = Place<Text>("title", frame.rectTransform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1000, 300));
            title.font = font;
            title.text = "<b>Bold</b> <color=#ff4040>red</color>";
            title.fontSize = 150;
            title.alignment = TextAnchor.MiddleCenter;

            var view = Place<Image>("view", root, new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(900, 900));
            view.color = new Color(0.1f, 0.1f, 0.12f, 1f);
            view.gameObject.AddComponent<RectMask2D>();
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.horizontal = false;
            var content = new SceneObject("content").AddComponent<RectTransform>();
            content.SetParent(view.rectTransform, worldPositionStays: false);
            // The content stretches across the view's width and hangs from its top edge; with the
            // pivot at the top too, the height set by the fitter grows downwards.
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = Vector2.one;
            content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = Vector2.zero;
            content.anchoredPosition = Vector2.zero;
            var rows = content.gameObject.AddComponent<VerticalLayoutGroup>();
            rows.spacing = 40;
            // Rows keep their preferred height of 260 instead of sharing out spare space.
            rows.childForceExpandHeight = false;
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            // Eight rows of 260 with seven gaps of 40 make the list 2360 units high, 1460 more
            // than the 900-unit view, so there is something to scroll.
            for (int i = 0; i < 8; i++)
            {
                var row = new SceneObject($"row {i}").AddComponent<Image>();
                row.rectTransform.SetParent(content, worldPositionStays: false);
                row.color = i % 2 == 0 ? RowA : RowB;
                row.gameObject.AddComponent<LayoutElement>().preferredHeight = 260;
            }
            scroll.content = content;
            // Scrolled part of the way down, once the layout has sized the list.
            loop.AddHook(FrameHook.UIEvents, () =>
            {
                // Position 1 is the top of the list, so 0.55 puts 0.45 × 1460 = 657 units above
                // the view. Rows start every 300 units, so the view's top edge cuts row 2 at 57
                // units down.
                if (Time.frameCount == 2) scroll.verticalNormalizedPosition = ScrolledTo;
            }, 1);

            var button = Place<Button>("button", root, new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(700, 220));
            var face = button.gameObject.AddComponent<Image>();
            face.color = new Color(0.25f, 0.3f, 0.45f, 1f);
            button.targetGraphic = face;
            var label = Place<Text>("label", button.rectTransform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(680, 200));
            label.font = font;
            label.text = "Tap me";
            label.fontSize = 110;
            label.alignment = TextAnchor.MiddleCenter;
            // The label lies over the button's centre, where the tap lands; without raycasts it
            // leaves the button's face as the graphic that is hit.
            label.raycastTarget = false;
            button.onClick.AddListener(() => label.text = TappedLabel);

            // The hook runs every frame and TapAt picks its two. The button's place is measured
            // then, after layout, not here.
            loop.AddHook(FrameHook.Input, () => TapAt(loop.Input, button.rectTransform));
            loop.Quitting += () => Report(frame.rectTransform, view.rectTransform, content, label.rectTransform, title.rectTransform, label);
        }

        /// <summary>A synthetic tap on the button's centre: down on one frame, up on the next.</summary>
        static void TapAt(HostInput input, RectTransform target)
        {
            if (Time.frameCount != TapFrame && Time.frameCount != TapFrame + 1) return;
            var corners = new Vector3[4];
            target.GetWorldCorners(corners);
            // Corners 0 and 2 are the bottom-left and top-right, measured upwards, while the
            // pointer's y runs down from the top. On a screen 1344 pixels high the button's centre
            // is 360 units, or 180 pixels, up, giving y = 1164.
            var centre = new Vector2((corners[0].x + corners[2].x) / 2, Screen.height - (corners[0].y + corners[2].y) / 2);
            if (Time.frameCount == TapFrame) input.PointerDown(TapFinger, centre);
            else input.PointerUp(TapFinger, centre);
        }

        /// <summary>A 32-pixel square with a 12-pixel border of one colour around a middle of another.</summary>
        static Sprite FrameSprite()
        {
            var texture = new Texture2D(32, 32, mipChain: false) { filterMode = FilterMode.Point };
            for (int y = 0; y < 32; y++)
                for (int x = 0; x < 32; x++)
                    texture.SetPixel(x, y, x < 12 || y < 12 || x >= 20 || y >= 20 ? FrameBorder : FrameMiddle);
            texture.Apply(false);
            return Sprite.Create(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(12, 12, 12, 12));
        }

        /// <summary>
        /// One point serves as both anchors and the pivot, so size is the exact size in canvas
        /// units and position is the offset from the same point of the parent. The frame, anchored
        /// at (0.5, 1) with y = -150, has its top edge 150 units below the canvas's top.
        /// </summary>
        static T Place<T>(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size) where T : Component, new()
        {
            var rectangle = new SceneObject(name).AddComponent<RectTransform>();
            rectangle.SetParent(parent, worldPositionStays: false);
            rectangle.anchorMin = rectangle.anchorMax = rectangle.pivot = anchor;
            rectangle.sizeDelta = size;
            rectangle.anchoredPosition = position;
            return rectangle.gameObject.AddComponent<T>();
        }

        /// <summary>
        /// Areas are taken at quit, so they include the scroll. The content's area is its full one,
        /// not cut to the view that masks it.
        /// </summary>
        static void Report(RectTransform frame, RectTransform view, RectTransform content, RectTransform label, RectTransform title, Text labelText)
        {
            var scale = frame.gameObject.GetComponentInParent<Canvas>()!.scaleFactor;
            Console.WriteLine(Area("frame", frame));
            Console.WriteLine(Area("view", view));
            Console.WriteLine(Area("content", content));
            Console.WriteLine(Area("label", label));
            Console.WriteLine(Area("title", title));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"border {48 * scale:F2}"));
            Console.WriteLine($"label text {labelText.text}");
        }

        /// <summary>"name x0 y0 x1 y1": the rectangle's screen area in whole pixels from the top-left.</summary>
        static string Area(string name, RectTransform rectangle)
        {
            var corners = new Vector3[4];
            rectangle.GetWorldCorners(corners);
            int height = Screen.height;
            // Flipping y swaps the edges, so the top comes from corner 2 and the bottom from
            // corner 0. At scale 0.5 the frame, 150 to 570 units down, prints y values 75 and 285.
            return string.Create(CultureInfo.InvariantCulture,
                $"{name} {MathF.Round(corners[0].x)} {MathF.Round(height - corners[2].y)} {MathF.Round(corners[2].x)} {MathF.Round(height - corners[0].y)}");
        }
    }
}
