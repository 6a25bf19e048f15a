using Engine;
using Engine.Rendering;

namespace Dovrik.Frostpane;

public enum SourceMode { Camera = 0, RenderTexture = 1 }

public enum RenderPipeline { Default = 0, URP = 1, HDRP = 2 }

/// <summary>
/// Feeds glass materials: takes a source picture (what a camera has just rendered, or a given render
/// texture), makes a downsampled copy and a blurred copy with the ping-pong blur program, and publishes
/// both, as texture properties of the listed materials (which then read their own, by the keyword
/// <see cref="TexturePropertyKeyword"/>) or, with none listed, as global shader textures.
/// </summary>
/// <remarks>
/// Ownership: the copies it makes are its own and released once, by it; while blurring does not run,
/// the published blurred copy is the downsampled copy itself, which is then only referred to.
/// </remarks>
public sealed class FrostpaneCapture : Behaviour
{
    public const string globalTexName = "_DovrikFrostpaneExternalTex", materialTexName = "_ExternalTex";
    public const string globalBlurTexName = "_DovrikFrostpaneExternalBlurTex", materialBlurTexName = "_ExternalBlurTex";
    public const string matOffsetName = "_Offset";
    public const string BlurShaderName = "Hidden/Dovrik/Blur";
    public const string TexturePropertyKeyword = "USE_TEXTURE_PROPERTY", UrpKeyword = "DFP_USE_URP";
    public const RenderPipeline renderPipeline = RenderPipeline.Default;

    public SourceMode mode = SourceMode.Camera;
    /// <summary>The picture to blur in <see cref="SourceMode.RenderTexture"/> mode.</summary>
    public RenderTexture? sourceRT;
    /// <summary>Materials that receive the textures as properties; with none, the textures are published globally.</summary>
    public List<Material?>? targetMaterials;
    /// <summary>Divisor of the source size for the published copy.</summary>
    public int downsample = 1;
    /// <summary>Divisor of the source size for the blurred copy.</summary>
    public int blurDownsample = 16;
    public int blurIterations = 2;
    /// <summary>Sample offset step of the blur: iteration i spreads its taps by this times i.</summary>
    public float blurOffset = 0.41f;
    /// <summary>The camera whose frames are the source in <see cref="SourceMode.Camera"/> mode; the camera beside it when unset.</summary>
    public Camera? cam;

    RenderTexture? targetRT, downsampledRT, blurRT, pongRT;
    bool blurOwned;
    Material? blurMat;
    readonly List<Material> lastUsedMaterials = [];
    Camera? hooked;

    /// <summary>The published downsampled copy, or null.</summary>
    public RenderTexture? DownsampledTexture => mode == SourceMode.Camera ? targetRT : downsampledRT;

    /// <summary>The published blurred copy (the downsampled copy itself while blurring does not run), or null.</summary>
    public RenderTexture? BlurredTexture => blurRT;

    /// <summary>Whether the blur program was found, so the blurred copy is blurred.</summary>
    public bool HasBlurMaterial => blurMat is not null;

    /// <summary>Source size divided by <paramref name="divisor"/>, at least one pixel each way; a divisor of 0 or less gives one pixel.</summary>
    public static (int Width, int Height) ScaledSize(int width, int height, int divisor) =>
        divisor <= 0 ? (1, 1) : (Math.Max(1, width / divisor), Math.Max(1, height / divisor));

    protected override void Awake()
    {
        if (mode != SourceMode.Camera || cam is not null) return;
        cam = GetComponent<Camera>();
        if (cam is null) Log.Error("FrostpaneCapture in Camera mode requires a Camera component.", this);
    }

    protected override void OnEnable()
    {
        Clean();
        var shader = Shader.Find(BlurShaderName);
        Shader.DisableKeyword(UrpKeyword);
        if (shader is not null) blurMat = new Material(shader) { name = "Frostpane Blur" };
        if (mode == SourceMode.Camera && cam is not null)
        {
            hooked = cam;
            hooked.onPostRender += HandleCameraRT;
        }
    }

    protected override void OnDisable()
    {
        if (hooked is not null) hooked.onPostRender -= HandleCameraRT;
        hooked = null;
        PushTexture(null, globalTexName, materialTexName);
        // The blurred copy is released below too: left published, the glass would read a freed texture.
        PushTexture(null, globalBlurTexName, materialBlurTexName);
        Clean();
    }

    protected override void OnDestroy() => Clean();

    protected override void LateUpdate()
    {
        if (mode == SourceMode.RenderTexture) HandleExternalRT();
    }

    /// <summary>After the camera rendered: its picture (a camera drawing to a render texture; one that draws to the screen leaves nothing to read) is the source.</summary>
    void HandleCameraRT(Camera camera)
    {
        if (camera.targetTexture is not { } src) return;
        var (w, h) = ScaledSize(src.width, src.height, downsample);
        BlitTo(src, ref targetRT, w, h, "ExternalTexRT (Camera)");
        PushTexture(targetRT, globalTexName, materialTexName);
        PublishBlur(src, targetRT!);
    }

    void HandleExternalRT()
    {
        if (sourceRT is null)
        {
            PushTexture(null, globalTexName, materialTexName);
            return;
        }
        var (w, h) = ScaledSize(sourceRT.width, sourceRT.height, downsample);
        BlitTo(sourceRT, ref downsampledRT, w, h, "ExternalTexRT (External)");
        PushTexture(downsampledRT, globalTexName, materialTexName);
        PublishBlur(sourceRT, downsampledRT!);
    }

    /// <summary>Blurs the source when it can; otherwise the copy stands in for the blurred one, and a blur result of before is released.</summary>
    void PublishBlur(RenderTexture src, RenderTexture copy)
    {
        if (blurMat is not null && blurIterations > 0)
        {
            var (w, h) = ScaledSize(src.width, src.height, blurDownsample);
            blurRT = CalculateBlur(src, w, h);
        }
        else
        {
            ReleaseBlur();
            blurRT = copy;
        }
        PushTexture(blurRT, globalBlurTexName, materialBlurTexName);
    }

    static void BlitTo(Texture src, ref RenderTexture? target, int w, int h, string name)
    {
        if (target is null || target.width != w || target.height != h)
        {
            target?.Release();
            target = NewTarget(w, h, name);
        }
        Graphics.Blit(src, target);
    }

    RenderTexture CalculateBlur(Texture src, int w, int h)
    {
        // A blur texture that is only the downsampled copy is never blurred into: that copy is published too.
        if (blurRT is null || !blurOwned || blurRT.width != w || blurRT.height != h)
        {
            ReleaseBlur();
            blurRT = NewTarget(w, h, "ExternalBlurRT (Camera)");
            blurOwned = true;
        }
        if (pongRT is null || pongRT.width != w || pongRT.height != h)
        {
            pongRT?.Release();
            pongRT = NewTarget(w, h, "ExternalTexPongRT (Camera)");
        }
        Graphics.Blit(src, blurRT);
        for (int i = 1; i <= blurIterations; i++)
        {
            blurMat!.SetFloat(matOffsetName, blurOffset * i);
            Graphics.Blit(blurRT, pongRT, blurMat, 0);
            Graphics.Blit(pongRT, blurRT, blurMat, 1);
        }
        return blurRT;
    }

    void PushTexture(RenderTexture? rt, string globalName, string materialName)
    {
        if (targetMaterials is { Count: > 0 })
        {
            for (int i = lastUsedMaterials.Count - 1; i >= 0; i--)
            {
                if (targetMaterials.Contains(lastUsedMaterials[i])) continue;
                lastUsedMaterials[i].DisableKeyword(TexturePropertyKeyword);
                lastUsedMaterials.RemoveAt(i);
            }
            foreach (var material in targetMaterials)
            {
                if (material is null) continue;
                if (!lastUsedMaterials.Contains(material))
                {
                    material.EnableKeyword(TexturePropertyKeyword);
                    lastUsedMaterials.Add(material);
                }
                material.SetTexture(materialName, rt);
            }
            return;
        }
        Shader.SetGlobalTexture(globalName, rt);
        ClearKeywords();
    }

    void ClearKeywords()
    {
        foreach (var material in lastUsedMaterials) material.DisableKeyword(TexturePropertyKeyword);
        lastUsedMaterials.Clear();
    }

    void ReleaseBlur()
    {
        if (blurOwned) blurRT?.Release();
        blurRT = null;
        blurOwned = false;
    }

    void Clean()
    {
        downsampledRT?.Release();
        downsampledRT = null;
        ClearKeywords();
        targetRT?.Release();
        targetRT = null;
        ReleaseBlur();
        pongRT?.Release();
        pongRT = null;
    }

    static RenderTexture NewTarget(int w, int h, string name) => new(w, h, 0) { name = name };
}
