/*
 * Keeps typed lists of callbacks and raises them in order. Each Invoke wraps its arguments in a
 * small lambda and hands it to the shared Raise, which calls it on a copy of the list. An event
 * can also be rebuilt as a new one of the same runtime type, with each delegate passed through a
 * caller's remap function.
 */
namespace Ironyard.Engine;

internal interface ISceneEvent
{
    object CloneWith(Func<Delegate, Delegate> remap);
}

/// <summary>Shared behaviour of scene events: a list of callbacks raised in the order they were added.</summary>
public abstract class SceneEventBase<TAction> : ISceneEvent where TAction : Delegate
{
    private protected readonly List<TAction> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(TAction call) { if (call is not null) listeners.Add(call); }

    public void RemoveListener(TAction call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    private protected void Raise(Action<TAction> invoke)
    {
        if (listeners.Count == 0) return;
        // The copy lets a listener add or remove listeners during the event; one removed meanwhile
        // is still called this time.
        foreach (var l in listeners.ToArray())
        {
            // One faulty listener must not keep the others from hearing the event.
            try { invoke(l); }
            catch (Exception e) when (Runtime.Swallows(e))
            {
                Debug.LogError($"{e.GetType().Name} in a scene event listener ({l.Method.DeclaringType?.Name}.{l.Method.Name}): {e.Message} | {e.StackTrace}");
            }
        }
    }

    object ISceneEvent.CloneWith(Func<Delegate, Delegate> remap)
    {
        // GetType() keeps the subclass, which therefore needs a public parameterless constructor.
        var copy = (SceneEventBase<TAction>)Activator.CreateInstance(GetType())!;
        foreach (var l in listeners) copy.listeners.Add((TAction)remap(l));
        return copy;
    }
}

public class SceneEvent : SceneEventBase<Action>
{
    public void Invoke() => Raise(static a => a());
}

public class SceneEvent<T> : SceneEventBase<Action<T>>
{
    public void Invoke(T arg) => Raise(a => a(arg));
}

public class SceneEvent<T1, T2> : SceneEventBase<Action<T1, T2>>
{
    public void Invoke(T1 a1, T2 a2) => Raise(a => a(a1, a2));
}
