using Game.Level;

namespace Game.Levels;

/// <summary>
/// The first level: the role at his desk wants a plain R card from his phone's card app, which
/// only ever deals SSRs. Everything happens in the phone pop-up (<see cref="L0Phone"/>), opened by
/// the phone's hotspot on the desk; the level itself needs nothing beyond the base.
/// </summary>
public sealed class Level0 : LevelBase
{
}
