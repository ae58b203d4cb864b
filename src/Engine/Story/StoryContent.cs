using Errata.Engine.Content;
using Errata.Engine.Language;
using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Story;

/// What Story adds to content reading: story commands as a kind of type content may name, story
/// values and operands (<see cref="StoryValueKind"/>), { flowchart: name } for a
/// <see cref="FlowchartFile"/> (flowcharts/&lt;name&gt;.yaml, read afresh for each field that
/// names it, so its commands keep the state of one flowchart's runs), and the flowcharts folder
/// for the content check (but for its translation tables' folders, see TextTableFiles).
internal static class StoryContent
{
    public static void Register(ComponentRegistry registry)
    {
        registry.AddKind<Command>("story command");
        registry.Readers.Add(new StoryValueKind());
        registry.Readers.Add(new FlowchartKind());
        registry.Readers.AddCheck("flowcharts", [".yaml"], (library, path) =>
        {
            // The translation tables under flowcharts/<language>/ are Language's to check.
            if (!TextTableFiles.IsTablePath(path)) LoadFlowchart(library, path, null, null);
        });
    }

    /// The blocks and variables of flowcharts/&lt;path&gt;.yaml, read afresh; null (reported) when the
    /// file is missing or unreadable. Problems inside it are reported and leave the rest readable.
    private static FlowchartFile? LoadFlowchart(ContentLibrary library, string path, ContentFile? site, YamlNode? at)
    {
        if (!library.IsSafe("flowchart", path, site, at)) return null;
        var relative = $"flowcharts/{path}.yaml";
        if (library.Existing(relative) is not { } full)
        {
            library.Problem(site, at, $"missing flowchart '{path}' (no file {relative})");
            return null;
        }
        var file = new ContentFile(library, relative);
        return file.TryRead(full, out var root) ? new FlowchartReader(file).Read(root) : null;
    }

    private sealed class FlowchartKind : ValueKind
    {
        public override bool Reads(Type type, YamlNode node) => type == typeof(FlowchartFile);

        public override string? Expectation(Type type, ValueReader values) => type == typeof(FlowchartFile) ? "{ flowchart: name }" : null;

        public override bool TryRead(ValueReader values, YamlNode node, Type type, string what, Action<object?> setLater, out object? value)
        {
            value = null;
            if (!values.TryReadReference(node, type, what, ["flowchart"], [], out var reference)) return false;
            value = LoadFlowchart(values.File.Library, reference.Target.Value!, values.File, reference.Target);
            return value is not null;
        }
    }
}
