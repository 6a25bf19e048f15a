/*
 * Checks that Shader.Find gives a shipped shader with its program source for a known name, and
 * null for an unknown or empty name or one written as a path with dots, a leading slash or a
 * backslash.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ShippedShaderTests
{
    [Theory]
    [InlineData("Hidden/Dovrik/Blur", true)]
    [InlineData("UI/FrostedGlass", true)]
    [InlineData("UI/NoSuchGlass", false)]
    [InlineData("Hidden/../UI/FrostedGlass", false)]
    [InlineData("../Shaders/UI/FrostedGlass", false)]
    [InlineData("/UI/FrostedGlass", false)]
    [InlineData("UI\\FrostedGlass", false)]
    [InlineData("", false)]
    public void Shipped_programs_are_found_by_name_and_nothing_outside_their_folder_is(string name, bool found)
    {
        var shader = Shader.Find(name);
        Assert.Equal(found, shader is not null);
        if (shader is not null) Assert.Contains("void main()", shader.programSource);
    }
}
