using Engine.Rendering.Backend;

namespace Engine.Rendering;

/// <summary>
/// Picks the lights of one draw: those whose mask holds the renderer's layer and whose root (if any)
/// holds the renderer, and that reach its bounds. Forced-pixel lights take the pixel slots first,
/// then the brightest automatic ones; forced-vertex lights and the rest go per vertex.
/// </summary>
internal static class LightSelection
{
    static readonly List<(Light Light, float Score)> candidates = [];

    public static LightSet For(Renderer renderer, Material material)
    {
        var set = new LightSet();
        if (material.shader.lighting == ShaderLighting.Unlit) return set;
        var target = renderer.gameObject;
        int layerBit = 1 << target.layer;
        var bounds = renderer.bounds;

        candidates.Clear();
        foreach (var light in RenderRegistry.Of(renderer).Lights)
        {
            if ((light.cullingMask & layerBit) == 0) continue;
            if (light.cullingRoot is { } root && !TransformTree.IsUnder(renderer.transform, root)) continue;
            float strength = Strength(light, bounds);
            if (strength <= 0f) continue;
            float priority = light.renderMode == LightRenderMode.ForcePixel ? 1e9f : 0f;
            candidates.Add((light, priority + strength));
        }
        SortByScoreDescending();

        bool perPixel = material.shader.lighting == ShaderLighting.PerPixel;
        foreach (var (light, _) in candidates)
        {
            var data = ToData(light);
            bool wantsPixel = perPixel && light.renderMode != LightRenderMode.ForceVertex;
            if (!(wantsPixel && set.TryAddPixel(data))) set.TryAddVertex(data);
        }
        return set;
    }

    static float Strength(Light light, Bounds bounds)
    {
        float brightness = light.intensity * light.color.maxColorComponent;
        if (light.type == LightType.Directional) return brightness;
        float distance = (bounds.ClosestPoint(light.transform.position) - light.transform.position).magnitude;
        return distance >= light.range ? 0f : brightness * (1f - distance / light.range);
    }

    static LightData ToData(Light light)
    {
        float halfAngle = Math.Clamp(light.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad;
        return new LightData
        {
            Type = light.type,
            Position = light.transform.position,
            Direction = light.transform.forward,
            Colour = light.color * light.intensity,
            Range = MathF.Max(light.range, 1e-4f),
            SpotCosOuter = MathF.Cos(halfAngle),
            SpotCosInner = MathF.Cos(halfAngle * 0.8f),
        };
    }

    // Insertion sort: few lights, and no comparer allocation per draw.
    static void SortByScoreDescending()
    {
        for (int i = 1; i < candidates.Count; i++)
        {
            var item = candidates[i];
            int j = i - 1;
            while (j >= 0 && candidates[j].Score < item.Score)
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = item;
        }
    }
}
