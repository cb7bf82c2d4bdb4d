using Engine.Scene;

namespace Game.Core;

/// <summary>The boot component on the start scene's only node; the on-demand managers attach to
/// its node.</summary>
public sealed partial class GameManager : Component
{
    public static GameManager? Instance { get; private set; }

    protected override void OnCreated()
    {
        Instance = this;
        OnBootCreated();
    }

    partial void OnBootCreated();
}
