using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Korvane.API;

// Stateless doors to engine assets scripts hold (materials, meshes, textures, sprites) and to planes. None
// touches the interactable, so they keep working after the environment is cleaned up; a missing asset is
// a script error.
public sealed partial class KorvaneEnvironment
{
    public Vector4 Material_GetVector(Material material, string vectorName) => Required(material).GetVector(vectorName);
    public void Material_SetVector(Material material, string vectorName, Vector4 vector) => Required(material).SetVector(vectorName, vector);
    public float Material_GetFloat(Material material, string name) => Required(material).GetFloat(name);
    public void Material_SetFloat(Material material, string name, float value) => Required(material).SetFloat(name, value);
    public Color Material_GetColor(Material material, string name) => Required(material).GetColor(name);
    public void Material_SetColor(Material material, string name, Color color) => Required(material).SetColor(name, color);
    public Texture? Material_GetTexture(Material material, string name) => Required(material).GetTexture(name);
    public void Material_SetTexture(Material material, string name, Texture? texture) => Required(material).SetTexture(name, texture);
    public Vector2 Material_GetTextureOffset(Material material, string name) => Required(material).GetTextureOffset(name);
    public void Material_SetTextureOffset(Material material, string name, Vector2 offset) => Required(material).SetTextureOffset(name, offset);
    public Vector2 Material_GetTextureScale(Material material, string name) => Required(material).GetTextureScale(name);
    public void Material_SetTextureScale(Material material, string name, Vector2 scale) => Required(material).SetTextureScale(name, scale);
    public int Material_GetRenderQueue(Material material) => Required(material).renderQueue;
    public void Material_SetRenderQueue(Material material, int value) => Required(material).renderQueue = value;

    /// <summary>A tween of the colour property towards <paramref name="target"/>, for a registry to take charge of; each call makes another.</summary>
    public Tween Material_AnimatedColor(Material material, string name, Color target, float time)
    {
        var owned = Required(material);
        return Tweens.To(() => owned.GetColor(name), value => owned.SetColor(name, value), target, time).SetTarget(owned);
    }

    public Mesh Mesh_Create() => new();

    public string Sprite_GetName(Sprite sprite) => Required(sprite).name;
    public Texture2D Sprite_GetTexture(Sprite sprite) => Required(sprite).texture;

    /// <summary>The pivot in the sprite's pixels, as (x, y, 0).</summary>
    public Vector3 Sprite_GetPivot(Sprite sprite) => Required(sprite).pivot;

    public string Texture_GetName(Texture texture) => Required(texture).name;
    public int Texture_GetWidth(Texture texture) => Required(texture).width;
    public int Texture_GetHeight(Texture texture) => Required(texture).height;

    /// <summary>The plane through <paramref name="point"/> with the normalised <paramref name="normalVector"/>; a near-zero normal stays zero.</summary>
    public Plane Plane_GetPlane(Vector3 normalVector, Vector3 point)
    {
        float length = normalVector.magnitude;
        var normal = length > 0.00001f ? normalVector / length : Vector3.zero;
        return new Plane { normal = normal, distance = -Vector3.Dot(normal, point) };
    }

    static T Required<T>(T? asset) where T : class =>
        asset ?? throw new ArgumentNullException(typeof(T).Name.ToLowerInvariant(), $"a {typeof(T).Name} is needed here");
}
