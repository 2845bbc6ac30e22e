using Quorrel.Engine;

namespace Quorrel.Game.Effects;

/// <summary>
/// A screen element with a one-time initialisation and event handlers that are registered while it is active.
/// Its first frame initialises it and runs <see cref="OnActive"/>; every later activation runs it again.
/// </summary>
public class BaseView : Component
{
    private bool _initialized;
    private bool _addEvent;
    private bool _isStart;

    internal bool initialized => _initialized;
    internal bool eventsAdded => _addEvent;
    internal bool isStart => _isStart;

    protected override void Start()
    {
        _isStart = true;
        Init();
        OnActive();
        AddEvent();
    }

    // On the very first activation the first frame has not come yet, so only Start runs OnActive.
    protected override void OnEnable()
    {
        if (!_isStart) return;
        OnActive();
        AddEvent();
    }

    protected override void OnDisable() => RemoveEvent();

    protected override void OnDestroy() => RemoveEvent();

    public void Init()
    {
        if (_initialized) return;
        _initialized = true;
        OnInit();
    }

    protected void AddEvent()
    {
        if (_addEvent) return;
        _addEvent = true;
        OnAddEvent();
    }

    protected void RemoveEvent()
    {
        if (!_addEvent) return;
        _addEvent = false;
        OnRemoveEvent();
    }

    protected virtual void OnInit() { }
    protected virtual void OnActive() { }
    protected virtual void OnAddEvent() { }
    protected virtual void OnRemoveEvent() { }
}
