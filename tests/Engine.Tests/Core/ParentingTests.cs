using Errata.Engine.Core;

namespace Errata.Engine.Tests.Core;

/// Which re-parentings are allowed: a detached tree may join one in a world (and enters it); an
/// entity in a world never leaves it by being put under a detached entity or one of another world.
public class ParentingTests
{
    [Fact]
    public void A_detached_entity_parented_under_one_in_the_world_enters_it()
    {
        var world = new World();
        var root = world.CreateScene("S").CreateEntity("root");
        var child = new Entity("child");

        child.SetParent(root);

        Assert.Same(world, child.World);
        Assert.Same(root, world.FindEntity("child")!.Parent);
    }

    [Theory]
    [InlineData("under a detached entity")]
    [InlineData("under an entity of another world")]
    [InlineData("under its own descendant")]
    public void Parenting_that_would_tear_an_entity_out_of_its_world_or_make_a_loop_is_refused(string where)
    {
        var world = new World();
        var entity = world.CreateScene("S").CreateEntity("entity");
        var descendant = world.Scenes[0].CreateEntity("descendant", entity);
        var parent = where switch
        {
            "under a detached entity" => new Entity("detached"),
            "under an entity of another world" => new World().CreateScene("T").CreateEntity("elsewhere"),
            _ => descendant,
        };

        Assert.Throws<InvalidOperationException>(() => entity.SetParent(parent));
        Assert.Null(entity.Parent);
        Assert.Same(world, entity.World);
    }
}
