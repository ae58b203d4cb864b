namespace Errata.Engine.Core;

/// What the world keeps about one component besides its few flags and its entity: its type's facts,
/// whether a hook list still holds it, its routines and the channels it listens to. None of it is
/// read by the per-frame hook passes, so it lives beside the component instead of inside it: the
/// passes read every live component each frame, and a smaller component takes fewer cache lines.
internal sealed class ComponentBookkeeping(ComponentTypeInfo typeInfo)
{
    public readonly ComponentTypeInfo TypeInfo = typeInfo;

    /// In the hook lists of its per-frame hooks (after it left its loop, until they are compacted).
    public bool LoopListed;

    public List<RoutineHandle>? Routines;

    public List<ChannelListening>? Listenings;
}
