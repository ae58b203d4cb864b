namespace Errata.Engine.Core;

/// The component hooks the world calls, by name (see <see cref="Component"/>).
internal enum Hook { OnCreated, OnEnabled, OnFirstFrame, EveryPhysicsStep, EveryFrame, AfterEveryFrame, OnDisabled, OnDestroyed }
