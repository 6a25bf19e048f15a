// Also compiled into the window tests, which check the screenshot against its bands and pane.
namespace WindowScenes
{
    using System.Globalization;
    using Dovrik.Frostpane;
    using Engine;
    using Engine.Hosting;
    using Engine.Rendering;
    using Engine.UI;

    /// <summary>
    /// Eight horizontal bands, red and blue in turn from the bottom, over the whole window, and a pane of
    /// frosted glass across the middle two with none of its own colour: what shows through it is the bands'
    /// picture blurred by the capture, which publishes it globally. At quit it prints the pane's area in
    /// pixels from the top-left.
    /// </summary>
    public static class GlassScene
    {
        public const int Bands = 8;
        public static readonly Color32 Red = new(230, 40, 40, 255);
        public static readonly Color32 Blue = new(40, 60, 230, 255);
        /// <summary>The pane's box, as fractions of the window from its bottom-left: bands 3 and 4.</summary>
        public static readonly Rect Pane = Rect.MinMaxRect(0.1f, 3f / Bands, 0.9f, 5f / Bands);

        public static int Run(string[] args)
        {
            using var host = new WindowHost(new WindowSettings
            {
                ScreenshotPath = args[0],
                FrameLimit = int.Parse(args[1], CultureInfo.InvariantCulture),
                Resizable = false,
            });
            var pane = Build();
            host.Run();
            var corners = new Vector3[4];
            pane.GetWorldCorners(corners);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"pane {(int)corners[0].x} {Screen.height - (int)corners[1].y} {(int)corners[2].x} {Screen.height - (int)corners[0].y}"));
            return 0;
        }

        static RectTransform Build()
        {
            var bands = new Texture2D(1, Bands, mipChain: false) { filterMode = FilterMode.Point, name = "Bands" };
            for (int row = 0; row < Bands; row++) bands.SetPixel(0, row, row % 2 == 0 ? Red : Blue);
            bands.Apply();

            var capture = new SceneObject("Capture");
            capture.SetActive(false); // set up before it wakes, as a scene would have it
            var feeder = capture.AddComponent<Feeder>();
            feeder.picture = bands;
            var frostpane = capture.AddComponent<FrostpaneCapture>();
            frostpane.mode = SourceMode.RenderTexture;
            frostpane.sourceRT = feeder.Target;
            capture.SetActive(true);

            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var backdrop = Place<RawImage>("bands", canvas.rectTransform, Rect.MinMaxRect(0, 0, 1, 1));
            backdrop.texture = bands;
            var glass = Place<Image>("pane", canvas.rectTransform, Pane);
            glass.material = new Material(Shader.Find("UI/FrostedGlass") ?? throw new FileNotFoundException("The glass program is not shipped."));
            glass.material.SetFloat("_TintAmount", 0f);
            return glass.rectTransform;
        }

        static T Place<T>(string name, RectTransform parent, Rect anchors) where T : Component, new()
        {
            var rect = new SceneObject(name).AddComponent<RectTransform>();
            rect.SetParent(parent, worldPositionStays: false);
            rect.anchorMin = anchors.min;
            rect.anchorMax = anchors.max;
            rect.sizeDelta = Vector2.zero;
            return rect.gameObject.AddComponent<T>();
        }

        /// <summary>Copies the picture into a window-sized render texture each frame: the capture's source, as a feed's cards would be.</summary>
        sealed class Feeder : Behaviour
        {
            public Texture2D? picture;
            public RenderTexture Target { get; } = new(Screen.width, Screen.height, 0) { name = "Glass Source" };

            protected override void Update()
            {
                if (picture is not null) Graphics.Blit(picture, Target);
            }
        }
    }
}
