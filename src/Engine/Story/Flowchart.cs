using System.Reflection;
using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Story;

/// A story flowchart on an entity: named blocks of commands and the variables they share.
/// Content gives it a flowchart file (<see cref="Story"/>: { flowchart: name }), code may add
/// blocks and variables directly; when the component is created it takes over the file's blocks
/// and variables, links every block's if groups and binds every story value to its variable.
///
/// Contract:
/// - <see cref="ExecuteBlock(string)"/> starts a block and returns true. A name with no block logs
///   "flowchart '&lt;entity&gt;' has no block '&lt;name&gt;'" and returns false. A block that is
///   running already is not started twice: the call logs "flowchart '&lt;entity&gt;': block
///   '&lt;name&gt;' is running already; it is not started again" and returns false, and the
///   running one goes on undisturbed.
/// - Starting raises <see cref="StorySignals.BlockStarted"/>, ending (or stopping) raises
///   <see cref="StorySignals.BlockEnded"/>. A block without commands starts and ends inside the call.
/// - <see cref="SendMessage"/> starts every block whose message it is and that is not running.
/// - Destroying the flowchart stops its running blocks (each raises BlockEnded).
/// With no block running the flowchart costs nothing per frame.
public sealed class Flowchart : Component
{
    public List<Block> Blocks = [];

    public List<Variable> Variables = [];

    /// The flowchart file whose blocks and variables this flowchart takes over when created.
    public FlowchartFile? Story;

    /// The mixer group the story's sound effects play through; none plays them at gain 1.
    public MixerGroup? SoundOutput;

    private static readonly Dictionary<Type, FieldInfo[]> storyValueFields = [];
    private StorySignals? signals;

    internal StorySignals Signals => signals ??= World!.Facility<StorySignals>();

    protected override void OnCreated()
    {
        if (Story is { } file)
        {
            Blocks.AddRange(file.Blocks);
            Variables.AddRange(file.Variables);
            Story = null;
        }
        foreach (var variable in Variables) variable.Owner = this;
        foreach (var block in Blocks) Prepare(block);
    }

    protected override void OnEnabled() => Signals.Join(this);

    protected override void OnDisabled() => Signals.Leave(this);

    protected override void OnDestroyed() => StopAllBlocks();

    public bool HasBlock(string blockName) => FindBlock(blockName) is not null;

    public Block? FindBlock(string blockName)
    {
        foreach (var block in Blocks)
            if (block.Name == blockName) return block;
        return null;
    }

    /// Starts the named block; see the class summary for what false means.
    public bool ExecuteBlock(string blockName)
    {
        var block = FindBlock(blockName);
        if (block is null)
        {
            Log.Warning($"flowchart '{Entity.Name}' has no block '{blockName}'");
            return false;
        }
        return ExecuteBlock(block);
    }

    /// Starts one of this flowchart's blocks; false (logged) when it is running already.
    public bool ExecuteBlock(Block block)
    {
        if (World is null)
        {
            Log.Warning($"flowchart '{Entity.Name}' is not in a world; block '{block.Name}' is not started");
            return false;
        }
        if (block.Flowchart != this)
        {
            if (!Blocks.Contains(block)) Blocks.Add(block);
            Prepare(block);
        }
        if (block.IsExecuting)
        {
            Log.Warning($"flowchart '{Entity.Name}': block '{block.Name}' is running already; it is not started again");
            return false;
        }
        var signals = Signals;
        if (signals.StartDepth >= StorySignals.MaxNestedStarts)
        {
            Log.Error($"flowchart '{Entity.Name}': block '{block.Name}' is not started: blocks started each other {StorySignals.MaxNestedStarts} times without waiting");
            return false;
        }
        signals.StartDepth++;
        try
        {
            block.Start(signals);
        }
        finally
        {
            signals.StartDepth--;
        }
        return true;
    }

    public bool HasExecutingBlocks()
    {
        foreach (var block in Blocks)
            if (block.IsExecuting) return true;
        return false;
    }

    /// Stops the named block if it runs; a name with no block logs a warning.
    public void StopBlock(string blockName)
    {
        if (FindBlock(blockName) is { } block) block.Stop();
        else Log.Warning($"flowchart '{Entity.Name}' has no block '{blockName}' to stop");
    }

    public void StopAllBlocks()
    {
        foreach (var block in Blocks.ToArray()) block.Stop();
    }

    /// Starts every block whose <see cref="Block.Message"/> is <paramref name="message"/> and that
    /// is not running; returns how many started.
    public int SendMessage(string message)
    {
        var started = 0;
        foreach (var block in Blocks.ToArray())
            if (block.Message.Length > 0 && block.Message == message && !block.IsExecuting && ExecuteBlock(block)) started++;
        return started;
    }

    public Variable? FindVariable(string variableName)
    {
        foreach (var variable in Variables)
            if (variable.Name == variableName) return variable;
        return null;
    }

    /// The variable of that name and type, or null.
    public Variable<T>? FindVariable<T>(string variableName) => FindVariable(variableName) as Variable<T>;

    /// The entity a story names: "Name" or "Name/Child/...", the first part looked for in this
    /// flowchart's scene first, then in every loaded scene, inactive entities included.
    public Entity? FindEntity(string nameOrPath)
    {
        if (World is not { } world || nameOrPath.Length == 0) return null;
        var slash = nameOrPath.IndexOf('/');
        var first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        Entity? found = null;
        if (Entity.Scene is { } scene)
            foreach (var entity in scene.AllEntities())
                if (entity.Name == first)
                {
                    found = entity;
                    break;
                }
        found ??= world.FindEntity(first, includeInactive: true);
        return slash < 0 || found is null ? found : found.FindChild(nameOrPath[(slash + 1)..]);
    }

    /// The story's sound-effect player: plays <paramref name="clip"/> once at
    /// <paramref name="volume"/> through <see cref="SoundOutput"/>.
    public void PlaySoundEffect(AudioClip clip, float volume = 1f)
    {
        if (World is { } world) world.Facility<AudioPlayback>().PlayOnce(clip, volume, SoundOutput);
    }

    /// Gives a block its place, links its if groups and binds its commands' story values.
    private void Prepare(Block block)
    {
        block.Flowchart = this;
        var commands = block.Commands;
        commands.RemoveAll(static c => c is null);
        for (var i = 0; i < commands.Count; i++)
        {
            commands[i].ParentBlock = block;
            commands[i].Index = i;
        }
        BlockStructure.Link(commands, (index, problem) => Log.Warning($"{commands[index].Where}: {problem}"));
        foreach (var command in commands)
        {
            var where = command.Where;
            foreach (var field in StoryValueFields(command.GetType()))
                (field.GetValue(command) as IStoryValue)?.Bind(this, where);
            try
            {
                command.OnPrepare(where);
            }
            catch (Exception e)
            {
                Log.Error($"{where}: preparing threw {e}");
            }
        }
    }

    /// The fields of a command type that hold story values, found once per type.
    private static FieldInfo[] StoryValueFields(Type type)
    {
        lock (storyValueFields)
        {
            if (storyValueFields.TryGetValue(type, out var known)) return known;
            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Command); t = t.BaseType)
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (typeof(IStoryValue).IsAssignableFrom(field.FieldType)) fields.Add(field);
            return storyValueFields[type] = fields.ToArray();
        }
    }
}
