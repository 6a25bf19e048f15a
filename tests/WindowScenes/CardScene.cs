/*
 * Opens a real Raylib window and renders one to four small 3D setups through the engine's own
 * loop, for repeatable frames and screenshots. The constructor opens the window, installs the
 * render backend, builds the cards and hooks the overlay into the loop. Each frame then turns the
 * cubes and steps the host between BeginDrawing and EndDrawing: the cameras draw into their
 * textures, and the overlay paints those onto the screen. Dispose takes things down in the
 * opposite order, with the window last, because the graphics resources depend on its context.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Raylib;
using Korvane;
using Raylib = Raylib_cs.Raylib;

namespace WindowScenes;

/// <summary>
/// Cards as the feed shows them: each a setup of its own (camera, lights, a coloured cube, a sphere
/// and a floor) in its own layer block (past two cards, on the shared fallback layer), drawn into its
/// own 512x512 render texture, and the textures drawn side by side on the screen.
/// </summary>
public sealed class CardScene : IDisposable
{
    public const int WindowWidth = 540, WindowHeight = 960, TextureSize = 512, CardSize = 250, Gap = 10;

    /// <summary>The cube colour of each card, in order.</summary>
    public static readonly Color[] CubeColours = [new(0.9f, 0.15f, 0.1f), new(0.1f, 0.3f, 0.95f), new(0.1f, 0.8f, 0.2f), new(0.95f, 0.8f, 0.1f)];

    readonly List<Card> cards = [];
    readonly RaylibRenderBackend backend;
    readonly HeadlessHost host = new(WindowWidth, WindowHeight);

    /// <summary>
    /// What a frame needs from a card after it is built. Screen is measured from the bottom-left of
    /// the window, with y pointing up.
    /// </summary>
    sealed record Card(SceneObject Root, Camera Camera, RenderTexture Texture, Transform Cube, Rect Screen);

    public CardScene(int count)
    {
        // CubeColours holds four entries and MakeCard indexes it by card, so a fifth card would
        // have no colour.
        if (count is < 1 or > 4) throw new ArgumentOutOfRangeException(nameof(count), count, "1 to 4 cards.");
        // Raylib reads these flags when the window is created, so they have to be set before
        // InitWindow.
        Raylib.SetConfigFlags(0);
        Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Render bench");
        // Zero means no frame cap, so frames run as fast as they can be drawn.
        Raylib.SetTargetFPS(0);
        backend = new RaylibRenderBackend();
        RenderDevice.Use(backend);
        for (int i = 0; i < count; i++) cards.Add(MakeCard(i, count));
        host.Loop.AddHook(FrameHook.RenderOverlay, DrawOverlay);
    }

    /// <summary>The centre of card <paramref name="index"/> on the screen, in pixels from the top-left.</summary>
    public static (int X, int Y) CardCentre(int index, int count)
    {
        // CardArea counts y upwards, so it is flipped here. The first of four cards has its centre
        // at 610 from the bottom, which gives (140, 350) from the top-left.
        var area = CardArea(index, count);
        return ((int)(area.x + area.width / 2), WindowHeight - (int)(area.y + area.height / 2));
    }

    /// <summary>One frame of the loop inside the window's drawing: cubes turn by frame number, never by clock.</summary>
    public void RunFrame(int frame)
    {
        // Frame 0 gives a yaw of 30 degrees and frame 60 gives 90, so the same frame number shows
        // the same pose on any machine.
        foreach (var card in cards) card.Cube.localRotation = Quaternion.Euler(20f, 30f + frame, 0f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(30, 30, 30, 255));
        host.Step();
        Raylib.EndDrawing();
    }

    /// <summary>Renders one more frame and saves the screen as it stands before presenting.</summary>
    public void SaveScreenshot(int frame, string path)
    {
        foreach (var card in cards) card.Cube.localRotation = Quaternion.Euler(20f, 30f + frame, 0f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(30, 30, 30, 255));
        host.Step();
        // Read before EndDrawing, which swaps the buffers; after that the back buffer need not
        // hold this frame any more.
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        // The image lives in native memory that the garbage collector does not free.
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
    }

    void DrawOverlay()
    {
        foreach (var card in cards)
        {
            var frame = card.Screen;
            // A rectangle 3 pixels larger on each side, painted first so that the texture covers
            // all but a white rim.
            ScreenPainter.FillRect(new Rect(frame.x - 3, frame.y - 3, frame.width + 6, frame.height + 6), Color.white);
            ScreenPainter.DrawTexture(frame, card.Texture);
        }
    }

    public void Dispose()
    {
        foreach (var card in cards)
        {
            // Hide gives the card's layer block back to LayerManager, whose state is static and
            // outlives this scene.
            card.Root.GetComponent<CardRoot>()!.Hide();
            card.Texture.Release();
        }
        host.Dispose();
        backend.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Centres a grid of one or two columns in the window and fills it row by row from the top. For
    /// four cards the grid is 510 by 510, with left 15 and top 735, so card 3 (column 1, row 1)
    /// starts at x = 275, y = 225.
    /// </summary>
    static Rect CardArea(int index, int count)
    {
        int columns = count == 1 ? 1 : 2;
        // Division rounded up: three cards in two columns need two rows.
        int rows = (count + columns - 1) / columns;
        int column = index % columns, row = index / columns;
        float width = columns * CardSize + (columns - 1) * Gap;
        float height = rows * CardSize + (rows - 1) * Gap;
        float left = (WindowWidth - width) / 2, top = (WindowHeight + height) / 2;
        return new Rect(left + column * (CardSize + Gap), top - (row + 1) * CardSize - row * Gap, CardSize, CardSize);
    }

    /// <summary>
    /// Builds one card at the world origin. The root is never moved, so the cards overlap in space,
    /// and only the layers and the culling root set by Show keep them out of each other's pictures.
    /// </summary>
    static Card MakeCard(int index, int count)
    {
        var root = new SceneObject($"Card {index}");
        var card = root.AddComponent<CardRoot>();
        card.Id = (uint)index + 1;
        var texture = new RenderTexture(TextureSize, TextureSize) { name = $"Card {index}" };

        var cameraObject = Child(root, "Camera");
        cameraObject.transform.localPosition = new Vector3(0f, 1.2f, -3.2f);
        cameraObject.transform.localRotation = Quaternion.Euler(18f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.09f, 0.11f, 0.16f, 1f);
        camera.fieldOfView = 50f;
        // Sends the camera's picture to the card's own texture; DrawOverlay later puts it on the
        // screen.
        camera.targetTexture = texture;

        var sun = AddLight(root, "Sun", LightType.Directional, 0.9f);
        sun.transform.localRotation = Quaternion.Euler(50f, -30f, 0f);
        var lamp = AddLight(root, "Lamp", LightType.Point, 0.6f);
        lamp.transform.localPosition = new Vector3(1.5f, 1.5f, -1.5f);
        lamp.range = 6f;

        var cube = Mesh(root, "Cube", PrimitiveType.Cube, CubeColours[index], Vector3.zero, 1.2f);
        Mesh(root, "Sphere", PrimitiveType.Sphere, new Color(0.8f, 0.8f, 0.8f), new Vector3(1.4f, -0.2f, 0.8f), 0.6f);
        Mesh(root, "Floor", PrimitiveType.Plane, new Color(0.35f, 0.35f, 0.4f), new Vector3(0f, -0.8f, 0f), 0.4f);
        // Has to come last: Show walks the tree as it stands, so an object added later would miss
        // the card's layer.
        card.Show();
        return new Card(root, camera, texture, cube.transform, CardArea(index, count));
    }

    static Light AddLight(SceneObject root, string name, LightType type, float intensity)
    {
        var item = Child(root, name);
        var light = item.AddComponent<Light>();
        light.type = type;
        light.intensity = intensity;
        item.AddComponent<KorvaneLightSettings>();
        return light;
    }

    static SceneObject Mesh(SceneObject root, string name, PrimitiveType shape, Color colour, Vector3 position, float scale)
    {
        var item = Child(root, name);
        item.transform.localPosition = position;
        item.transform.localScale = Vector3.one * scale;
        item.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(shape);
        // A new material for each object, so setting its colour does not touch the others.
        item.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Standard) { color = colour };
        return item;
    }

    static SceneObject Child(SceneObject root, string name)
    {
        var child = new SceneObject(name);
        // Passing false keeps the local values, so positions set afterwards are relative to the
        // card's root.
        child.transform.SetParent(root.transform, false);
        return child;
    }
}
