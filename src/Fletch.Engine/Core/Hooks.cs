namespace Fletch.Engine.Core;

// Which lifecycle hooks a component type overrides; the world calls only those.
[Flags]
internal enum Hooks
{
    None = 0,
    Create = 1 << 0,
    Enable = 1 << 1,
    Disable = 1 << 2,
    Start = 1 << 3,
    Frame = 1 << 4,
    LateFrame = 1 << 5,
    PhysicsStep = 1 << 6,
    TriggerEnter = 1 << 7,
    TriggerExit = 1 << 8,
    CollisionEnter = 1 << 9,
    ImmediateGui = 1 << 10,
    Destroyed = 1 << 11,
}
