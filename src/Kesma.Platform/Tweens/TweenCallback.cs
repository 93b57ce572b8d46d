namespace Kesma.Platform.Tweens;

/// <summary>
/// A callback a tween calls: a plain action, or an action with the state it was given, so a caller can
/// pass a cached (static) delegate and its object instead of a lambda that captures, and allocate nothing.
/// </summary>
internal readonly struct TweenCallback
{
    readonly Action? plain;
    readonly Delegate? withState;
    readonly object? state;
    readonly Action<Delegate, object?>? invoker;

    TweenCallback(Action? plain, Delegate? withState, object? state, Action<Delegate, object?>? invoker)
    {
        this.plain = plain;
        this.withState = withState;
        this.state = state;
        this.invoker = invoker;
    }

    public static TweenCallback Of(Action? action) => new(action, null, null, null);

    public static TweenCallback Of<TState>(Action<TState>? action, TState state) where TState : class =>
        action == null ? default : new(null, action, state, Invoker<TState>.invoke);

    /// <summary>Makes the invoker of <typeparamref name="TState"/> now, instead of at its first completion.</summary>
    public static void Prepare<TState>() where TState : class => _ = Invoker<TState>.invoke;

    public bool isSet => plain != null || withState != null;

    public void Invoke()
    {
        if (plain != null) plain();
        else if (withState != null) invoker!(withState, state);
    }

    // One invoker per state type, made once: calling it is a cast and a call, nothing allocated.
    static class Invoker<TState> where TState : class
    {
        public static readonly Action<Delegate, object?> invoke = static (d, s) => ((Action<TState>)d)((TState)s!);
    }
}
