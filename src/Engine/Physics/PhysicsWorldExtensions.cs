using Engine.Core;

namespace Engine.Physics;

public static class PhysicsWorldExtensions
{
    /// <summary>The world's 2-D physics, created and added to its fixed systems on first use.</summary>
    public static Physics2DWorld GetPhysics(this World world)
    {
        var physics = world.Services.Get<Physics2DWorld>();
        if (physics != null) return physics;
        physics = new Physics2DWorld();
        world.Services.Set(physics);
        world.FixedSystems.Add(physics);
        return physics;
    }
}
