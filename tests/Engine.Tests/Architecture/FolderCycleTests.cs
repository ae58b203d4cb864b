using Errata.Engine.Core;

namespace Errata.Engine.Tests.Architecture;

/// The engine's folders use each other in one direction only: Diagnostics and Assets at the
/// bottom, then Core, then Content, then the facilities, then the composition root above them all
/// (the root namespace, which puts the facilities' content readers together).
public class FolderCycleTests
{
    private const string CompositionRoot = "Errata.Engine";

    private static readonly FolderDependencies Graph = FolderDependencies.Of(typeof(Entity).Assembly.Location);

    [Fact]
    public void Engine_folders_use_each_other_without_a_cycle()
    {
        var cycles = Graph.Cycles();

        var report = cycles.Select(cycle => string.Join(" -> ", cycle) + Environment.NewLine
            + string.Join(Environment.NewLine, cycle.Zip(cycle.Skip(1), (from, to) => $"    {Graph.ExampleOf(from, to)}")));
        Assert.True(cycles.Count == 0, $"{cycles.Count} cycle(s) among the engine folders:{Environment.NewLine}{string.Join(Environment.NewLine, report)}");
    }

    [Theory]
    [InlineData("Diagnostics", "")]
    [InlineData("Assets", "")]
    [InlineData("Core", "Assets Diagnostics")]
    [InlineData("Content", "Assets Core Diagnostics")]
    public void A_lower_folder_uses_only_the_folders_below_it(string folder, string below)
    {
        var others = Graph.Uses[folder].Except(below.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.Empty(others.Select(other => Graph.ExampleOf(folder, other)));
    }

    [Fact]
    public void No_folder_uses_the_composition_root()
    {
        var users = Graph.Uses.Where(folder => folder.Value.Contains(CompositionRoot));

        Assert.Empty(users.Select(folder => Graph.ExampleOf(folder.Key, CompositionRoot)));
    }

    /// The root names the facilities only inside a method body (it calls their registrations), so
    /// this shows that the instructions' operands are read.
    [Fact]
    public void Uses_inside_method_bodies_count()
    {
        Assert.Subset(Graph.Uses[CompositionRoot], new SortedSet<string>(["Audio", "Physics", "Rendering", "Scenes", "Story"]));
    }
}
