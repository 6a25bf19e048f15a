/*
 * Checks how a touch on a card image is turned into a pixel of the interactable's camera and
 * passed on to the raycasters behind it. CardAt builds a canvas, an image and a camera, and stores
 * them in the static members of InteractableRaycaster; the tests then send a pointer and look at
 * what the Recorder received. Because that state is static, a RenderIsolationFixture has to come
 * first in each test.
 */
using Engine;
using Engine.Rendering;
using Korvane;

namespace Korvane.Tests.Rendering;

public class InteractableRaycasterTests
{
    /// <summary>
    /// Describes a screen canvas at scale 1 with no camera, so image positions and touches are both
    /// in screen pixels.
    /// </summary>
    sealed class Canvas(Transform transform) : ICardCanvas
    {
        public bool isWorldSpace => false;
        public Camera? worldCamera => null;
        public float scaleFactor => 1f;
        public Transform transform { get; } = transform;
    }

    /// <summary>
    /// A 200 by 200 image with its pivot in the middle: centred on (270, 480) it covers x from 170
    /// to 370 and y from 380 to 580.
    /// </summary>
    sealed class Image(Transform transform, Texture texture) : ICardImage
    {
        public Texture? texture { get; } = texture;
        public Vector2 rectSize => new(200f, 200f);
        public Vector2 pivot => new(0.5f, 0.5f);
        public Transform transform { get; } = transform;
        public bool raycastTarget { get; set; } = true;
        public int depth => 0;
        public void GetWorldCorners(Vector3[] corners) => throw new NotSupportedException("a screen canvas needs no corners");
    }

    sealed class Pointer : ICardPointerEvent
    {
        public Vector2 position { get; set; }
    }

    /// <summary>
    /// Notes the position at the moment of the call, because the pointer holds the converted
    /// position only while it is being passed on.
    /// </summary>
    sealed class Recorder : ICardUiRaycaster
    {
        public List<Vector2> Seen { get; } = [];
        public void Raycast(ICardPointerEvent eventData, List<object> resultAppendList) => Seen.Add(eventData.position);
    }

    static (InteractableRaycaster Raycaster, Recorder Inner, Image Image) CardAt(Vector3 imageCentre)
    {
        var canvas = new SceneObject("Hub canvas");
        var imageObject = new SceneObject("Card image");
        imageObject.transform.position = imageCentre;
        var image = new Image(imageObject.transform, new RenderTexture(400, 400));
        var raycaster = new InteractableRaycaster(new Canvas(canvas.transform));
        var camera = new SceneObject("Interactable camera").AddComponent<Camera>();
        camera.targetTexture = new RenderTexture(512, 512);
        var inner = new Recorder();
        InteractableRaycaster.SetRawImage(image);
        InteractableRaycaster._TargetCamera = camera;
        // The raycaster is in its own target set along with the recorder, so it must not forward a
        // touch to itself without end.
        InteractableRaycaster._TargetGraphicRaycasters = new HashSet<ICardUiRaycaster> { raycaster, inner };
        return (raycaster, inner, image);
    }

    /// <summary>
    /// The position within the image is scaled to the 512 pixel target: x = 220 is a quarter of the
    /// way across and gives 128, y = 530 is three quarters up and gives 384.
    /// </summary>
    [Theory]
    [InlineData(270f, 480f, 256f, 256f)]
    [InlineData(170f, 380f, 0f, 0f)]
    [InlineData(370f, 580f, 512f, 512f)]
    [InlineData(220f, 530f, 128f, 384f)]
    public void A_touch_on_the_image_reaches_the_interactables_ui_at_the_matching_camera_pixel(float x, float y, float cameraX, float cameraY)
    {
        using var scene = new RenderIsolationFixture();
        var (raycaster, inner, image) = CardAt(new Vector3(270f, 480f, 0f));
        var pointer = new Pointer { position = new Vector2(x, y) };

        raycaster.Raycast(pointer, []);

        Assert.False(image.raycastTarget);
        Assert.Equal(new Vector2(cameraX, cameraY), Assert.Single(inner.Seen));
        // The caller's event must come back with its screen position, whatever was written to it
        // for the inner raycasters.
        Assert.Equal(new Vector2(x, y), pointer.position);
    }

    [Fact]
    public void A_touch_beside_the_image_reaches_nothing_while_the_position_maps_to_the_edge()
    {
        using var scene = new RenderIsolationFixture();
        var (raycaster, inner, _) = CardAt(new Vector3(270f, 480f, 0f));

        // x = 100 lies 70 pixels left of the image, so the mapped x is held at 0, while y = 480 is
        // the middle and maps to 256.
        raycaster.Raycast(new Pointer { position = new Vector2(100f, 480f) }, []);

        Assert.Empty(inner.Seen);
        Assert.Equal(new Vector3(0f, 256f, 0f), InteractableRaycaster.SimulatePosToRawImage(new Vector2(100f, 480f), false));
    }

    [Fact]
    public void Texture_and_screen_positions_convert_both_ways_and_are_identities_without_an_image()
    {
        using var scene = new RenderIsolationFixture();
        var position = new Vector2(123f, 45f);
        // Must run before CardAt, while no image is set, since the conversion then returns its
        // input.
        Assert.Equal(position, InteractableRaycaster.RenderTextureToScreenPos(position));

        CardAt(new Vector3(270f, 480f, 0f));

        Assert.Equal(new Vector2(61.5f, 22.5f), InteractableRaycaster.RenderTextureToScreenPos(position)); // 200 wide over 400 pixels
        Assert.Equal(position, InteractableRaycaster.ScreenToRenderTexturePos(InteractableRaycaster.RenderTextureToScreenPos(position)));
    }
}
