using Quorrel.Engine;

namespace Quorrel.Game.Core;

// The three routines every hit runs, written as bodies armed again for each hit so a hit allocates nothing.
// Each yields exactly what its iterator form would: the waits and their order are the play flow's timings.
public partial class GameManager
{
    private HitProcessing? _hitProcessing;
    private SpeedBonusWindow? _speedBonusWindow;
    private LevelRise? _levelRise;

    /// <summary>At the end of the hit's frame: shake, vibration, streak and combo text, the speed-bonus window, the level rise.</summary>
    private sealed class HitProcessing(GameManager gm) : ReusableRoutine
    {
        private Action _callback = null!;
        private int _step;

        public HitProcessing Arm(Action callback)
        {
            _callback = callback;
            _step = 0;
            return this;
        }

        public override bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = WaitForEndOfFrame.Instance;
                    return true;
                case 1:
                    gm.ProcessHit(_callback);
                    break;
            }
            Current = null;
            _callback = null!;
            return false;
        }
    }

    /// <summary>The speed-bonus window: when it closes without another hit, the streak ends.</summary>
    private sealed class SpeedBonusWindow(GameManager gm) : ReusableRoutine
    {
        private double _start;
        private bool _started;

        public SpeedBonusWindow Arm()
        {
            _started = false;
            return this;
        }

        public override bool MoveNext()
        {
            Current = null;
            if (!_started)
            {
                _started = true;
                _start = gm.time.timeExact;
            }
            if (gm.time.timeExact - _start < gm.countDownSpeedBonusDuration) return true;
            gm.isStreak = false;
            gm.countStreak = 0;
            return false;
        }
    }

    /// <summary>The points at the end of the next frame, then one second later the level rise and a fresh knife.</summary>
    private sealed class LevelRise(GameManager gm) : ReusableRoutine
    {
        private Action _callback = null!;
        private double _start;
        private int _step;

        public LevelRise Arm(Action callback)
        {
            _callback = callback;
            _step = 0;
            return this;
        }

        public override bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = WaitForEndOfFrame.Instance;
                    return true;
                case 1:
                    _step = 2;
                    gm.score = gm.score + gm.bonusScore + 1;
                    var callback = _callback;
                    _callback = null!;
                    callback();
                    _start = gm.time.timeExact;
                    goto case 2;
                case 2:
                    Current = null;
                    if (gm.time.timeExact - _start < LevelUpSeconds) return true;
                    _step = 3;
                    gm.RiseLevel();
                    return false;
                default:
                    return false;
            }
        }
    }
}
