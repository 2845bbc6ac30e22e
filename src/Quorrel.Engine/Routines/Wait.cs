namespace Quorrel.Engine;

/// <summary>
/// What a timed routine yields. Instances carry no running state, so a routine may keep and reuse them;
/// yielding null means "the next frame".
/// </summary>
public abstract class WaitInstruction { }

/// <summary>Resumes after drawing, at the very end of the current frame.</summary>
public sealed class WaitForEndOfFrame : WaitInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes in the routine phase of the next frame (same as yielding null).</summary>
public sealed class WaitForNextFrame : WaitInstruction
{
    public static readonly WaitForNextFrame Instance = new();
}

/// <summary>Resumes in the first frame at which the given seconds of game time have passed.</summary>
public sealed class WaitForSeconds(float seconds) : WaitInstruction
{
    public float seconds { get; } = seconds;
}

/// <summary>Like <see cref="WaitForSeconds"/> but on real time, ignoring pauses of the game clock.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : WaitInstruction
{
    public float seconds { get; } = seconds;
}

/// <summary>Tests the condition once per frame in the routine phase (first test: the next frame) and resumes when it holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>Resumes when the condition stops holding; tested like <see cref="WaitUntil"/>.</summary>
public sealed class WaitWhile(Func<bool> condition) : WaitInstruction
{
    public Func<bool> condition { get; } = condition;
}
