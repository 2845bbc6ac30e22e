namespace Quorrel.Game.Core;

/// <summary>
/// One run's rules state: score, lives, the level counter, the streak and its bonus point, the continue left.
/// A plain object the game object owns; it announces the score and the streak flag as they change.
/// </summary>
public sealed class Run
{
    private int _score;
    private bool _isStreak;

    /// <summary>Raised with every score set, changed or not.</summary>
    public event Action<int>? scoreChanged;
    /// <summary>Raised when the streak flag turns on or off.</summary>
    public event Action<bool>? streakFlagChanged;

    /// <summary>Lives left (a miss costs one unless <see cref="lifeFree"/>).</summary>
    public int life = 1;
    /// <summary>True while the score is 0 or less: misses cost no life then.</summary>
    public bool lifeFree = true;
    /// <summary>Continues the player may still take in this run.</summary>
    public int continueRemain = 1;
    /// <summary>Levels passed in this run (the board's level counter).</summary>
    public int level;
    /// <summary>Points added on top of the one point of every hit.</summary>
    public int bonusScore;
    /// <summary>Quick hits in a row.</summary>
    public int streak;

    public int score
    {
        get => _score;
        set
        {
            _score = value;
            lifeFree = value <= 0;
            scoreChanged?.Invoke(value);
        }
    }

    /// <summary>On while the streak pays its bonus point; turning it changes <see cref="bonusScore"/> by one.</summary>
    public bool isStreak
    {
        get => _isStreak;
        set
        {
            if (value == _isStreak) return;
            _isStreak = value;
            streakFlagChanged?.Invoke(value);
            bonusScore += value ? 1 : -1;
        }
    }
}
