namespace Fletch.Engine.Animation;

// A component the animation system advances every frame while it is active and enabled.
internal interface IAnimated
{
    void Advance(float deltaTime);
}
