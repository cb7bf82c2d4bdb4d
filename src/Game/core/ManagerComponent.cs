using Engine.Scene;

namespace Game.Core;

/// <summary>
/// A manager that lives on the boot node: the first read of <see cref="Instance"/> attaches it to
/// the node of <see cref="GameManager.Instance"/>; a destroyed instance is replaced by a fresh one.
/// </summary>
public abstract class ManagerComponent<T> : Component where T : ManagerComponent<T>, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            var boot = GameManager.Instance ?? throw new InvalidOperationException(
                $"{typeof(T).Name} was asked for before the boot node exists");
            if (_instance == null || _instance.IsDestroyed || _instance.Node.World != boot.Node.World)
                _instance = boot.Node.AddComponent<T>();
            return _instance;
        }
    }

    /// <summary>The live instance if one exists, without creating it.</summary>
    public static T? Existing => _instance is { IsDestroyed: false } ? _instance : null;
}
