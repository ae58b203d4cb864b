/*
 * Turns the YAML tree of one flowchart file into a FlowchartFile in three passes: the variables,
 * then the blocks with their commands, then the checks. The order matters: the variable types
 * found by the first pass are used to read the commands' values, and the checks need the full set
 * of block names and variable types. Problems go to the ContentFile and reading goes on, so the
 * result is never null but can lack whatever could not be read. Each command is kept beside its
 * YAML entry, so that a problem found in the last pass is still reported where the command stands.
 */
using Errata.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Story;

/// Reads a flowchart file (content/flowcharts/&lt;name&gt;.yaml):
///
///     variables:                      # optional; each variable by name, with its type and value
///       visits: { int: 0 }
///       talked: { bool: false }
///       door: { entity: Door }        # an entity or transform by the entity's name (~: none)
///     blocks:
///       - name: Villager
///         message: Hello              # optional: the flowchart message that starts the block
///         commands:
///           - type: Say               # a registered story command; then its fields
///             Text: 你好
///           - type: If
///             Variable: visits
///             Compare: Greater
///             Value: 2
///           - type: End
///
/// Every problem is reported where it stands: an unknown key, command or field, a bad value, a
/// duplicate block, a variable of the wrong type, an if group that does not close, and whatever a
/// command's own check finds (a block it names that does not exist, ...). A bad command is left
/// out of its block; the rest of the file is still read.
internal sealed class FlowchartReader(ContentFile file)
{
    /// <summary>
    /// This key names the command's type and is used up by ReadCommands; SetFields is told of it
    /// because it is not a field of the command.
    /// </summary>
    private static readonly HashSet<string> CommandEntryKeys = ["type"];

    /// <summary>
    /// Reads the variables' own starting values, which are constants. The reader for command values
    /// is a separate one, made in Read once the variable types are known.
    /// </summary>
    private readonly ValueReader variableValues = new(file);

    public FlowchartFile Read(YamlNode? root)
    {
        var result = new FlowchartFile { Path = file.Path };
        // No root is not an error: the result has its path and empty lists.
        if (root is null) return result;
        if (root is not YamlMappingNode map)
        {
            file.Error(root, "a flowchart file is a mapping with 'variables:' and 'blocks:'");
            return result;
        }
        // Both sections are only noted here and read after the loop, so a file may put 'blocks:'
        // above 'variables:' and its commands still find the variable types.
        YamlNode? variablesNode = null, blocksNode = null;
        foreach (var (keyNode, value) in map.Children)
        {
            switch ((keyNode as YamlScalarNode)?.Value)
            {
                case "variables": variablesNode = value; break;
                case "blocks": blocksNode = value; break;
                default: file.Error(keyNode, $"unknown flowchart key {ValueReader.Got(keyNode)} (a flowchart file holds 'variables:' and 'blocks:')"); break;
            }
        }

        // ReadVariables fills this table, and the command value reader and the checks then use the
        // same instance. Names are case-sensitive: visits and Visits are two variables.
        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        if (variablesNode is not null) ReadVariables(variablesNode, result, types);
        // The commands' story values name the variables read above.
        var commandValues = new ValueReader(file, new StoryValueKind(types));
        // Also receives the commands of blocks that are left out afterwards; CheckCommands starts
        // from result.Blocks and so passes over those.
        var read = new List<(Command Command, YamlMappingNode Entry)>();
        if (blocksNode is not null) ReadBlocks(blocksNode, result, read, commandValues);
        CheckCommands(result, read, types);
        return result;
    }

    /// <summary>
    /// A variable enters the type table and the result together, and only when its value could be
    /// read. After a bad value both lack it, and a command's check gets null for its type.
    /// </summary>
    private void ReadVariables(YamlNode node, FlowchartFile result, Dictionary<string, Type> types)
    {
        if (node is not YamlMappingNode map)
        {
            if (!ValueReader.IsNull(node)) file.Error(node, $"variables expects a mapping of names to {{ type: value }}, got {ValueReader.Got(node)}");
            return;
        }
        foreach (var (keyNode, entry) in map.Children)
        {
            // The null test is needed beside the length test: a key written ~ is a scalar with one
            // character of text, yet it names nothing.
            if (keyNode is not YamlScalarNode { Value.Length: > 0 } nameNode || ValueReader.IsNull(keyNode))
            {
                file.Error(keyNode, $"a variable needs a name, got {ValueReader.Got(keyNode)}");
                continue;
            }
            var name = nameNode.Value!;
            // The inner mapping must hold exactly one pair, whose key is the type: { int: 0 }
            // gives kind int and value 0, while { int: 0, bool: true } is refused.
            if (entry is not YamlMappingNode { Children.Count: 1 } typed || typed.Children.First().Key is not YamlScalarNode { Value: { } kind })
            {
                file.Error(entry, $"variable '{name}' expects {{ type: value }} with one of {KindList()}, got {ValueReader.Got(entry)}");
                continue;
            }
            var (kindNode, valueNode) = typed.Children.First();
            if (StoryTypes.Find(kind) is not { } type)
            {
                file.Error(kindNode, $"unknown variable type '{kind}' (expected {KindList()})");
                continue;
            }
            // MakeVariable has already reported why it returned null.
            if (MakeVariable(name, type, valueNode) is not { } variable) continue;
            types[name] = type;
            result.Variables.Add(variable);
        }
    }

    /// <summary>
    /// The value type is known only at run time, so Variable&lt;T&gt; is closed and filled by
    /// reflection: int gives a Variable&lt;int&gt;. The int inside the nameof expressions only
    /// makes them compile; the member names are the same for every T.
    /// </summary>
    private Variable? MakeVariable(string name, Type type, YamlNode valueNode)
    {
        var variable = (Variable)Activator.CreateInstance(typeof(Variable<>).MakeGenericType(type))!;
        variable.Name = name;
        var variableType = variable.GetType();
        // An entity or transform is stored by name, not as a value: { entity: Door } sets
        // EntityName to Door. With ~ the field keeps its initial value.
        if (StoryTypes.IsEntityKind(type))
        {
            if (valueNode is YamlScalarNode { Value.Length: > 0 } entityName && !ValueReader.IsNull(valueNode))
                variableType.GetField(nameof(Variable<int>.EntityName))!.SetValue(variable, entityName.Value);
            else if (!ValueReader.IsNull(valueNode))
            {
                file.Error(valueNode, $"variable '{name}' expects an entity's name (or ~ for none), got {ValueReader.Got(valueNode)}");
                return null;
            }
            return variable;
        }
        if (!variableValues.TryRead(valueNode, type, $"variable '{name}'", static _ => { }, out var value)) return null;
        // Text read as null becomes empty text, so a string variable does not start as null.
        variableType.GetProperty(nameof(Variable<int>.Value))!.SetValue(variable, value ?? (type == typeof(string) ? "" : null));
        return variable;
    }

    private void ReadBlocks(YamlNode node, FlowchartFile result, List<(Command, YamlMappingNode)> read, ValueReader commandValues)
    {
        if (node is not YamlSequenceNode list)
        {
            if (!ValueReader.IsNull(node)) file.Error(node, $"blocks expects a list of blocks, got {ValueReader.Got(node)}");
            return;
        }
        var firstAt = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        foreach (var entry in list.Children)
        {
            if (entry is not YamlMappingNode map)
            {
                file.Error(entry, $"a block is a mapping with 'name' and 'commands', got {ValueReader.Got(entry)}");
                continue;
            }
            var block = new Block();
            YamlNode? nameNode = null;
            foreach (var (keyNode, value) in map.Children)
            {
                switch ((keyNode as YamlScalarNode)?.Value)
                {
                    case "name":
                        // Noted before the value is tested, so that a bad name, reported here, is
                        // not reported again below as a missing one.
                        nameNode = value;
                        if (value is YamlScalarNode { Value.Length: > 0 } text && !ValueReader.IsNull(value)) block.Name = text.Value!;
                        else file.Error(value, $"a block name is text, got {ValueReader.Got(value)}");
                        break;
                    case "message":
                        if (value is YamlScalarNode { Value.Length: > 0 } message && !ValueReader.IsNull(value)) block.Message = message.Value!;
                        else file.Error(value, $"a block's message is text, got {ValueReader.Got(value)}");
                        break;
                    case "commands":
                        ReadCommands(value, block, read, commandValues);
                        break;
                    default:
                        file.Error(keyNode, $"unknown block key {ValueReader.Got(keyNode)} (a block holds 'name', 'message' and 'commands')");
                        break;
                }
            }
            // Tested only after all keys are read, so problems in the commands of a nameless block
            // are reported too, though the block is dropped.
            if (block.Name.Length == 0)
            {
                if (nameNode is null) file.Error(map, "a block needs a name");
                continue;
            }
            // The first block of a name wins. A non-empty Name implies that nameNode was set,
            // which the uses below rely on.
            if (firstAt.TryGetValue(block.Name, out var first))
            {
                file.Error(nameNode!, $"duplicate block '{block.Name}' (first at line {first.Start.Line})");
                continue;
            }
            firstAt[block.Name] = nameNode!;
            result.Blocks.Add(block);
        }
    }

    private void ReadCommands(YamlNode node, Block block, List<(Command, YamlMappingNode)> read, ValueReader commandValues)
    {
        if (node is not YamlSequenceNode list)
        {
            if (!ValueReader.IsNull(node)) file.Error(node, $"commands expects a list of commands, got {ValueReader.Got(node)}");
            return;
        }
        foreach (var entry in list.Children)
        {
            if (entry is not YamlMappingNode map)
            {
                file.Error(entry, $"a command entry is a mapping with 'type', got {ValueReader.Got(entry)}");
                continue;
            }
            // Without a 'type' key this yields a default pair whose Value is null; the error then
            // points at the whole entry instead of the value.
            var typeValue = map.Children.FirstOrDefault(p => p.Key is YamlScalarNode { Value: "type" }).Value;
            if (typeValue is not YamlScalarNode { Value.Length: > 0 } typeNode || ValueReader.IsNull(typeNode))
            {
                file.Error(typeValue ?? map, "a command entry needs 'type: <command name>'");
                continue;
            }
            if (file.Library.Registry.Find<Command>(typeNode.Value!) is not { } type)
            {
                file.Error(typeNode, $"unknown command '{typeNode.Value}'");
                continue;
            }
            file.Library.Named(type);
            Command command;
            try
            {
                command = (Command)Activator.CreateInstance(type)!;
            }
            catch (Exception e)
            {
                // Activator wraps an exception thrown by a constructor, so the inner one holds the
                // real cause; other failures have no inner one and are shown themselves.
                file.Error(typeNode, $"could not build {type.Name}: {(e.InnerException ?? e).Message}");
                continue;
            }
            // The command is added even when SetFields reports a bad field, so an If or End keeps
            // its place and its group can still be linked.
            commandValues.SetFields(command, map, CommandEntryKeys);
            block.Commands.Add(command);
            read.Add((command, map));
        }
    }

    /// The checks that need the whole file: if groups, and each command's own check.
    private void CheckCommands(FlowchartFile result, List<(Command Command, YamlMappingNode Entry)> read, Dictionary<string, Type> types)
    {
        // Keyed by instance, so two commands of the same type and content keep their own entries.
        var entries = new Dictionary<Command, YamlMappingNode>(ReferenceEqualityComparer.Instance);
        foreach (var (command, entry) in read) entries[command] = entry;
        var blockNames = result.Blocks.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var block in result.Blocks)
        {
            var commands = block.Commands;
            // The index counts within this block; the command found there leads to its YAML entry.
            // Every command in a block was also added to the read list, so the lookup finds it.
            BlockStructure.Link(commands, (index, problem) => file.Error(entries[commands[index]], problem));
            foreach (var command in commands)
            {
                var check = new CommandCheck(new ValueReader.EntryCheck(file, entries[command]), blockNames, types, file.Library.Registry);
                // A check that throws becomes an error at its own entry, and the remaining
                // commands are still checked.
                try
                {
                    command.Check(check);
                }
                catch (Exception e)
                {
                    file.Error(entries[command], $"checking {command.GetType().Name} threw {e.Message}");
                }
            }
        }
    }

    private static string KindList() => string.Join(", ", StoryTypes.All.Select(k => k.Name));

    /// <summary>
    /// Answers a command's questions from what was read of this file, and ties its problems to its
    /// entry.
    /// </summary>
    private sealed class CommandCheck(IContentCheck entry, HashSet<string> blocks, Dictionary<string, Type> variables, ComponentRegistry registry) : ICommandCheck
    {
        public bool HasBlock(string blockName) => blocks.Contains(blockName);

        public Type? VariableType(string variableName) => variables.GetValueOrDefault(variableName);

        public Type? ComponentType(string typeName) => registry.FindComponent(typeName);

        /// <summary>
        /// The path leads from the entry to the faulty part: Menu passes Choices, 1, Block for the
        /// block of its second choice.
        /// </summary>
        public void Problem(string message, params ReadOnlySpan<object> path) => entry.Problem(message, path);
    }
}
