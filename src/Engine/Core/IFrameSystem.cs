namespace Engine.Core;

/// <summary>A subsystem stepped by the world at a fixed place in the frame.</summary>
public interface IFrameSystem
{
    void Step(World world);
}
