namespace Quorrel.Engine;

/// <summary>The scene's physics world, stepped once per fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    internal void Step(float dt)
    {
        _ = _scene;
        _ = dt;
    }

    internal void DispatchEvents() { }
}
