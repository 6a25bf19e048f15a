using System.Runtime.CompilerServices;
using NVector3 = System.Numerics.Vector3;

namespace Engine.Rendering.Backend;

/// <summary>One light as a draw sees it, in world space; its colour already carries its intensity.</summary>
public struct LightData
{
    public LightType Type;
    public NVector3 Position;
    /// <summary>The way the light shines (directional and spot).</summary>
    public NVector3 Direction;
    public Color Colour;
    public float Range;
    /// <summary>Cosines of half the spot angle (outer edge) and of the inner, fully lit part.</summary>
    public float SpotCosOuter, SpotCosInner;
}

[InlineArray(LightSet.MaxPerKind)]
public struct LightArray
{
    LightData first;
}

/// <summary>The lights one draw is lit by: some per pixel, the rest per vertex.</summary>
public struct LightSet
{
    /// <summary>How many lights of each kind the lit program takes.</summary>
    public const int MaxPerKind = 4;

    public LightArray Pixel;
    public int PixelCount;
    public LightArray Vertex;
    public int VertexCount;

    public bool TryAddPixel(in LightData light)
    {
        if (PixelCount == MaxPerKind) return false;
        Pixel[PixelCount++] = light;
        return true;
    }

    public bool TryAddVertex(in LightData light)
    {
        if (VertexCount == MaxPerKind) return false;
        Vertex[VertexCount++] = light;
        return true;
    }
}
