using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws a root canvas through <see cref="ScreenPainter"/>: each graphic's quads in drawing order,
/// tinted, faded by the canvas groups above it and clipped (scissor) to the masks above it. A quad
/// is drawn as the screen rectangle around its corners, so rotated graphics show unrotated. A
/// camera or world canvas is drawn only while its camera is enabled, into what the camera draws into:
/// the screen, or its render texture (over the picture the camera drew there this frame).
/// </summary>
internal static class CanvasPainter
{
    static readonly List<Graphic> graphics = [];
    static readonly List<UIQuad> quads = [];

    public static void Draw(Canvas root)
    {
        Camera? camera = null;
        if (root.renderMode != RenderMode.ScreenSpaceOverlay)
        {
            camera = root.EventCamera;
            if (camera is not { isActiveAndEnabled: true }) return;
        }
        if (camera?.targetTexture is { } target)
        {
            var backend = RenderDevice.Backend;
            backend.BeginTextureOverlay(target);
            try { Paint(root, camera); }
            finally { backend.EndTextureOverlay(); }
        }
        else Paint(root, camera);
    }

    static void Paint(Canvas root, Camera? camera)
    {
        CanvasTree.CollectGraphics(root, graphics);
        Rect? activeClip = null;
        try
        {
            foreach (var graphic in graphics)
            {
                if (IsHiddenMask(graphic)) continue;
                float alpha = GroupAlpha(graphic.transform);
                if (alpha <= 0f) continue;
                var clip = ClipAbove(graphic.transform, camera);
                if (clip is { } area && (area.width <= 0f || area.height <= 0f)) continue;
                if (!SameClip(clip, activeClip))
                {
                    if (activeClip is not null) ScreenPainter.PopClip();
                    if (clip is { } next) ScreenPainter.PushClip(next);
                    activeClip = clip;
                }
                DrawGraphic(graphic, alpha, camera);
            }
        }
        finally
        {
            if (activeClip is not null) ScreenPainter.PopClip();
            graphics.Clear();
        }
    }

    static void DrawGraphic(Graphic graphic, float alpha, Camera? camera)
    {
        var toWorld = graphic.transform.localToWorldMatrix;
        if (graphic is Text text) text.pixelsPerUnit = PixelsPerUnit(toWorld, camera);
        quads.Clear();
        graphic.PopulateQuads(quads);
        var tint = graphic.tintColor;
        foreach (var quad in quads)
        {
            var colour = quad.color * tint;
            colour.a *= alpha;
            if (colour.a <= 0f) continue;
            var (screen, uv) = ToScreen(toWorld, quad.rect, quad.uv, camera);
            if (screen.width <= 0f || screen.height <= 0f) continue;
            if (graphic.material is { } material) ScreenPainter.DrawWithMaterial(screen, quad.texture, uv, colour, material);
            else if (quad.texture is null) ScreenPainter.FillRect(screen, colour);
            else ScreenPainter.DrawTexture(screen, quad.texture, uv, colour);
        }
        quads.Clear();
    }

    /// <summary>The screen rectangle around the quad's corners; a mirrored side flips the texture coordinates.</summary>
    static (Rect Screen, Rect Uv) ToScreen(Matrix4x4 toWorld, Rect local, Rect uv, Camera? camera)
    {
        var lowLeft = Project(toWorld.MultiplyPoint3x4(new Vector3(local.xMin, local.yMin, 0f)), camera);
        var highRight = Project(toWorld.MultiplyPoint3x4(new Vector3(local.xMax, local.yMax, 0f)), camera);
        var lowRight = Project(toWorld.MultiplyPoint3x4(new Vector3(local.xMax, local.yMin, 0f)), camera);
        var highLeft = Project(toWorld.MultiplyPoint3x4(new Vector3(local.xMin, local.yMax, 0f)), camera);
        float minX = MathF.Min(MathF.Min(lowLeft.x, highRight.x), MathF.Min(lowRight.x, highLeft.x));
        float maxX = MathF.Max(MathF.Max(lowLeft.x, highRight.x), MathF.Max(lowRight.x, highLeft.x));
        float minY = MathF.Min(MathF.Min(lowLeft.y, highRight.y), MathF.Min(lowRight.y, highLeft.y));
        float maxY = MathF.Max(MathF.Max(lowLeft.y, highRight.y), MathF.Max(lowRight.y, highLeft.y));
        if (highRight.x < lowLeft.x) uv = new Rect(uv.xMax, uv.y, -uv.width, uv.height);
        if (highRight.y < lowLeft.y) uv = new Rect(uv.x, uv.yMax, uv.width, -uv.height);
        return (Rect.MinMaxRect(minX, minY, maxX, maxY), uv);
    }

    static bool SameClip(Rect? a, Rect? b) => a.HasValue == b.HasValue && (!a.HasValue || a.GetValueOrDefault().Equals(b.GetValueOrDefault()));

    static Vector2 Project(Vector3 world, Camera? camera) => RectTransformUtility.WorldToScreenPoint(camera, world);

    /// <summary>Screen pixels per local unit, measured up the graphic's Y axis.</summary>
    static float PixelsPerUnit(Matrix4x4 toWorld, Camera? camera)
    {
        var origin = Project(toWorld.MultiplyPoint3x4(Vector3.zero), camera);
        var up = Project(toWorld.MultiplyPoint3x4(Vector3.up), camera);
        return (up - origin).magnitude;
    }

    static bool IsHiddenMask(Graphic graphic) => graphic.GetComponent<Mask>() is { isActiveAndEnabled: true, showMaskGraphic: false };

    /// <summary>The product of the alphas of the enabled canvas groups above, up to the first that ignores its parents.</summary>
    static float GroupAlpha(Transform start)
    {
        float alpha = 1f;
        for (Transform? t = start; t is not null; t = t.parent)
        {
            var components = t.gameObject.components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { isActiveAndEnabled: true } group) continue;
                alpha *= group.alpha;
                if (group.ignoreParentGroups) return alpha;
            }
        }
        return alpha;
    }

    /// <summary>The screen area left by every mask above the graphic (its own object's mask does not clip itself); null when none.</summary>
    static Rect? ClipAbove(Transform start, Camera? camera)
    {
        Rect? clip = null;
        for (var t = start.parent; t is not null; t = t.parent)
        {
            var components = t.gameObject.components;
            for (int i = 0; i < components.Count; i++)
            {
                Rect local;
                if (components[i] is RectMask2D { isActiveAndEnabled: true } rectMask) local = rectMask.clipRect;
                else if (components[i] is Mask { isActiveAndEnabled: true } mask) local = mask.rectTransform.rect;
                else continue;
                var (area, _) = ToScreen(t.localToWorldMatrix, local, default, camera);
                clip = clip is { } outer ? Intersect(outer, area) : area;
            }
        }
        return clip;
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
