namespace Quorrel.Engine;

/// <summary>A collision shape on an object. In trigger mode it reports what enters it and stops nothing.</summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }
}
