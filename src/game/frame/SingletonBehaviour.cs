using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Base of the controllers that live for the whole process. The first instance takes the class's
/// slot and its object survives scene loads; a later one destroys its own object.
/// </summary>
public abstract class SingletonBehaviour<T> : Component where T : SingletonBehaviour<T>
{
    private static T? instance;

    static SingletonBehaviour()
    {
        ControllerSlots.Track(static () => instance = null);
    }

    /// <summary>
    /// The slot's holder; when the slot is empty (or its holder was destroyed), the first active
    /// object of class T in the loaded scenes, which then takes the slot and survives scene loads.
    /// </summary>
    public static T? Instance
    {
        get
        {
            if (IsHeld(instance))
            {
                return instance;
            }

            instance = null;
            var engine = Engine.Current;
            var found = engine?.FindActiveObjectOfType<T>();
            if (found != null)
            {
                instance = found;
                engine!.KeepAcrossScenes(found.SceneObject);
            }

            return instance;
        }
    }

    /// <summary>The creation step: registration in the slot. Overrides run this first.</summary>
    protected override void Awake()
    {
        if (!IsHeld(instance))
        {
            instance = (T)this;
            Engine.KeepAcrossScenes(SceneObject);
        }
        else if (instance != this)
        {
            Destroy(SceneObject);
        }
    }

    public virtual void Initialize() => throw new NotImplementedException($"{GetType().Name}.Initialize");

    public virtual void Enable() => throw new NotImplementedException($"{GetType().Name}.Enable");

    public virtual void Disable() => throw new NotImplementedException($"{GetType().Name}.Disable");

    // A holder counts only while its object lives in the running engine.
    private static bool IsHeld(T? holder) =>
        holder != null && Exists(holder) && holder.SceneObject.Engine == Engine.Current;
}

/// <summary>
/// Base of the controllers that live for one load of their scene. The first instance created takes
/// the class's slot; the next load of the scene brings a new one.
/// </summary>
public abstract class ControllerBehaviour<T> : Component where T : ControllerBehaviour<T>
{
    private static T? instance;

    static ControllerBehaviour()
    {
        ControllerSlots.Track(static () => instance = null);
    }

    /// <summary>
    /// The slot's holder; when the slot is empty (or its holder was destroyed), the first active
    /// object of class T in the loaded scenes, which then takes the slot.
    /// </summary>
    public static T? Instance
    {
        get
        {
            if (IsHeld(instance))
            {
                return instance;
            }

            instance = Engine.Current?.FindActiveObjectOfType<T>();
            return instance;
        }
    }

    /// <summary>The creation step: registration in the slot. Overrides run this first.</summary>
    protected override void Awake()
    {
        if (!IsHeld(instance))
        {
            instance = (T)this;
        }
    }

    public virtual void Initialize() => throw new NotImplementedException($"{GetType().Name}.Initialize");

    public virtual void Enable() => throw new NotImplementedException($"{GetType().Name}.Enable");

    public virtual void Disable() => throw new NotImplementedException($"{GetType().Name}.Disable");

    private static bool IsHeld(T? holder) =>
        holder != null && Exists(holder) && holder.SceneObject.Engine == Engine.Current;
}
