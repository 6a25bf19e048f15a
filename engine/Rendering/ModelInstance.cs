namespace Engine.Rendering;

/// <summary>
/// Puts a model's node tree under its object, so a scene can place an animated character by naming the
/// model file: when it first wakes, or earlier when whoever manages the tree asks for the children first.
/// Copies of the object carry the built tree already and build nothing.
/// </summary>
public sealed class ModelInstance : Behaviour
{
    public Model? model;
    [Authored] bool built;

    protected override void Awake() => Build();

    /// <summary>Builds the node tree once; later calls (and copies of a built object) do nothing. True when this call built it.</summary>
    public bool Build()
    {
        if (built || model is null) return false;
        built = true;
        model.Instantiate(transform);
        return true;
    }
}
