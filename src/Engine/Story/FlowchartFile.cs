namespace Errata.Engine.Story;

/// The blocks and variables of one flowchart file (content/flowcharts/&lt;name&gt;.yaml), read
/// afresh for every field that names it ({ flowchart: name }), so each flowchart runs its own
/// commands. A <see cref="Flowchart"/> takes them over when it is created.
public sealed class FlowchartFile
{
    /// The file, relative to the content folder ("flowcharts/Meadow.yaml").
    public string Path = "";

    public List<Block> Blocks = [];

    public List<Variable> Variables = [];
}
