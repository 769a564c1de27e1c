/*
 * Picks one current state out of a list and shows the matching frame on an Image or, failing that,
 * a SpriteRenderer of the same object. SetBool and ResetParameters run Evaluate, which compares
 * each state's whileBool with its parameter, while SetTrigger looks for a state by onTrigger. Both
 * switch through Play, which restarts the time and draws at once. From then on Update advances the
 * time and ShowFrame turns it into a frame index. Parameters and states must be added before the
 * calls that name them, since unknown names are ignored.
 */
using CafeClues.Engine.UI;

namespace CafeClues.Engine.Animation;

/// <summary>
/// Named parameters and named states. Setting a bool or firing a trigger can switch the state; the current
/// state's frames are shown on the object's image.
/// </summary>
public sealed class Animator : Component
{
    private List<AnimatorParameter> _parameters = new();
    private List<AnimatorState> _states = new();
    /// <summary>
    /// Seconds since the current state started. A looping state lets it grow past the length, and a
    /// one-shot holds it at the length.
    /// </summary>
    private float _stateTime;

    public string defaultState = "Idle";

    public AnimatorState? currentState { get; private set; }

    public float stateTime => _stateTime;

    /// <summary>
    /// Stays true after a one-shot reaches its end, so compare stateTime with currentStateLength to
    /// detect that.
    /// </summary>
    public bool playing { get; private set; } = true;

    public IReadOnlyList<AnimatorParameter> parameters => _parameters;

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>
    /// Names are not checked for duplicates; lookups return the first one added.
    /// </summary>
    public AnimatorParameter AddParameter(string paramName, AnimatorParameterType type, float defaultValue = 0)
    {
        var p = new AnimatorParameter(paramName, type, defaultValue);
        _parameters.Add(p);
        return p;
    }

    public void AddState(AnimatorState state)
    {
        _states.Add(state);
        if (currentState == null && (state.name == defaultState || _states.Count == 1))
        {
            // Set without Play, so no picture changes until the next Update.
            currentState = state;
        }
    }

    public AnimatorParameter? GetParameter(string paramName)
    {
        foreach (var p in _parameters)
        {
            if (p.name == paramName)
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>
    /// For an unknown name null != 0 is true, so the second lookup is what makes the answer false.
    /// </summary>
    public bool GetBool(string paramName) => GetParameter(paramName)?.value != 0 && GetParameter(paramName) != null;

    public int GetInteger(string paramName) => (int)(GetParameter(paramName)?.value ?? 0);

    public float GetFloat(string paramName) => GetParameter(paramName)?.value ?? 0;

    public void SetBool(string paramName, bool value)
    {
        var p = GetParameter(paramName);
        if (p != null)
        {
            p.value = value ? 1 : 0;
            Evaluate();
        }
    }

    /// <summary>
    /// Unlike SetBool this does not run Evaluate, so the change alone never switches the state.
    /// </summary>
    public void SetInteger(string paramName, int value)
    {
        var p = GetParameter(paramName);
        if (p != null)
        {
            p.value = value;
        }
    }

    public void SetFloat(string paramName, float value)
    {
        var p = GetParameter(paramName);
        if (p != null)
        {
            p.value = value;
        }
    }

    public void SetTrigger(string paramName)
    {
        var p = GetParameter(paramName);
        if (p == null)
        {
            return;
        }
        p.value = 1;
        foreach (var s in _states)
        {
            if (s.onTrigger == paramName)
            {
                // The trigger is used up by the first state that listens for it. With no such
                // state it stays at 1 until it is reset.
                p.value = 0;
                Play(s.name);
                return;
            }
        }
    }

    public void ResetTrigger(string paramName)
    {
        var p = GetParameter(paramName);
        if (p != null && p.type == AnimatorParameterType.Trigger)
        {
            p.value = 0;
        }
    }

    /// <summary>Every parameter back to its default, triggers reset.</summary>
    public void ResetParameters()
    {
        foreach (var p in _parameters)
        {
            p.value = p.type == AnimatorParameterType.Trigger ? 0 : p.defaultValue;
        }
        // Runs once after the loop, so states are judged on the full set of defaults and not on a
        // half-reset mix.
        Evaluate();
    }

    public bool HasState(string stateName) => FindState(stateName) != null;

    /// <summary>Plays a state from its start; unknown names keep the current state.</summary>
    public void Play(string stateName)
    {
        var s = FindState(stateName);
        if (s == null)
        {
            return;
        }
        currentState = s;
        _stateTime = 0;
        playing = true;
        ShowFrame();
    }

    public void StopPlayback() => playing = false;

    /// <summary>Length in seconds of the current state (0 when there is none).</summary>
    public float currentStateLength => currentState?.length ?? 0;

    private AnimatorState? FindState(string stateName)
    {
        foreach (var s in _states)
        {
            if (s.name == stateName)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>
    /// Makes at most one switch per call, and states added earlier are considered first.
    /// </summary>
    private void Evaluate()
    {
        foreach (var s in _states)
        {
            if (s.whileBool != null && GetParameter(s.whileBool) is { } p)
            {
                if (p.value != 0 && currentState != s)
                {
                    Play(s.name);
                    return;
                }
                if (p.value == 0 && currentState == s)
                {
                    // The bool that held this state has gone false, so it falls back to the
                    // default state; if no state has that name, Play leaves the current one
                    // running.
                    Play(defaultState);
                    return;
                }
            }
        }
    }

    protected internal override void Update()
    {
        if (!playing || currentState == null)
        {
            return;
        }
        _stateTime += Time.deltaTime;
        if (!currentState.loop && _stateTime >= currentState.length)
        {
            _stateTime = currentState.length;
        }
        ShowFrame();
    }

    private void ShowFrame()
    {
        var s = currentState;
        if (s == null || s.frames.Length == 0)
        {
            return;
        }
        // A length of 0 would divide by zero, so such a state stays on its first frame.
        var t = s.length > 0 ? _stateTime / s.length : 0;
        if (s.loop)
        {
            // Keeps only the fraction of the current round: 1.25 s into a 1 s loop gives 0.25,
            // which is frame 1 of 4.
            t -= MathF.Floor(t);
        }
        // A finished one-shot has t = 1, which for 4 frames gives index 4; the clamp holds it on
        // frame 3.
        var i = Math.Clamp((int)(t * s.frames.Length), 0, s.frames.Length - 1);
        // the picture it animates: an interface image, else a picture of the world
        if (_image == null || _image.destroyed)
        {
            _image = gameObject.GetComponent<Image>();
        }
        if (_image != null)
        {
            _image.sprite = s.frames[i];
            return;
        }
        if (_sprite == null || _sprite.destroyed)
        {
            _sprite = gameObject.GetComponent<World.SpriteRenderer>();
        }
        if (_sprite != null)
        {
            _sprite.sprite = s.frames[i];
        }
    }

    private Image? _image;
    private World.SpriteRenderer? _sprite;

    protected internal override void OnCloned(Component template)
    {
        // Cached components could belong to the template, so they are looked up again on this
        // object.
        _image = null;
        _sprite = null;
        var src = (Animator)template;
        _parameters = new List<AnimatorParameter>();
        foreach (var p in src._parameters)
        {
            // Values change per animator, so each parameter is copied; the states have no setters
            // and can be shared.
            _parameters.Add(new AnimatorParameter(p.name, p.type, p.defaultValue) { value = p.value });
        }
        _states = new List<AnimatorState>(src._states);
        currentState = src.currentState;
    }
}
