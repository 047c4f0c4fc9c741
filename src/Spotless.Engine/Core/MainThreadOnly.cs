namespace Spotless.Engine;

/// <summary>
/// Marks a type or member that only the thread running its world may use: the whole engine is single-threaded
/// per world, physics notices, routines and tween callbacks included. The world's entry points check it in
/// debug builds (<see cref="GameWorld.AssertOwnerThread"/>); the mark says so to the reader of the code.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Method | AttributeTargets.Property
    | AttributeTargets.Constructor, Inherited = true)]
public sealed class MainThreadOnlyAttribute : Attribute;
