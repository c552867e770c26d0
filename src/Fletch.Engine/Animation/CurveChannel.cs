namespace Fletch.Engine.Animation;

// What a curve drives on the object at its path.
internal enum CurveChannel
{
    LocalPosition,
    LocalRotation,
    LocalScale,
    Member,
}
