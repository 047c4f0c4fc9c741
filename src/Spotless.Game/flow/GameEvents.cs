using Spotless.Game.Framework;

namespace Spotless.Game.Flow;

/// <summary>Hook point raised when play starts; its listeners are attached in the level data.</summary>
public sealed class OnStartEvent : CallbackList { }

/// <summary>Hook point for a failed level; its listeners are attached in the level data.</summary>
public sealed class OnFailEvent : CallbackList { }

/// <summary>Hook point raised when a level is completed; its listeners are attached in the level data.</summary>
public sealed class OnCompletedEvent : CallbackList { }
