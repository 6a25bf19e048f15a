/*
 * Pins how template ids are hashed from name parts: the same parts give the same id, while moving
 * a letter across the boundary between parts, or changing its case, gives another.
 */
namespace Engine.Net.Tests;

public class TemplateIdTests
{
    [Fact]
    public void A_stable_id_depends_only_on_the_names_and_where_one_ends()
    {
        Assert.Equal(NetTemplate.StableId("Tokens", "player"), NetTemplate.StableId("Tokens", "player"));
        Assert.Equal(unchecked(0xcbf29ce484222325UL * 1099511628211UL), NetTemplate.StableId("")); // FNV-1a of one zero byte
        Assert.NotEqual(NetTemplate.StableId("Tokens", "player"), NetTemplate.StableId("Tokensp", "layer"));
        Assert.NotEqual(NetTemplate.StableId("Tokens", "player"), NetTemplate.StableId("Tokens", "Player"));
    }
}
