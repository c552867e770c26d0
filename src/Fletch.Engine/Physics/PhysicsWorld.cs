using Fletch.Engine.Core;

namespace Fletch.Engine.Physics;

/// <summary>The physics simulation of one world, stepped at the fixed step by the frame loop.</summary>
public sealed class PhysicsWorld
{
    readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    internal World World => world;

    /// <summary>One fixed step: follow moved transforms, advance the bodies, write poses back.</summary>
    internal void Step(float seconds)
    {
    }

    /// <summary>Delivers the trigger and collision callbacks of the last step.</summary>
    internal void DispatchContacts()
    {
    }
}
