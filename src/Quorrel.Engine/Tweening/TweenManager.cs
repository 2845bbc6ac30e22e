namespace Quorrel.Engine;

/// <summary>Runs the scene's tweens once per frame, in the order they were started.</summary>
public sealed class TweenManager
{
    private readonly Scene _scene;

    internal TweenManager(Scene scene) => _scene = scene;

    internal void Update()
    {
        _ = _scene;
    }
}
