using Engine.Core;
using Game.UI;

namespace Game.Tests.Levels;

/// <summary>
/// Watches a replayed level frame by frame, after everything of the frame has run: when the
/// ending blocked input, how the countdown stood then and whether it turned after, when and how
/// often the result window opened, and which achievement icons played their pop.
/// </summary>
public sealed class EndingWatch : IDisposable
{
    private readonly RealLevelFixture _f;
    private bool _resultWasShown;

    public EndingWatch(RealLevelFixture f)
    {
        _f = f;
        Popped = new bool[f.Screen.m_AchievementTweeners.Length];
        Shone = new bool[Popped.Length];
        f.Host.World.Render += OnFrame;
    }

    /// <summary>Game time of the first frame with input blocked by the ending.</summary>
    public double? EndedAt { get; private set; }

    /// <summary>The countdown pointer's rotation in the frame the ending began.</summary>
    public System.Numerics.Quaternion PointerAtEnd { get; private set; }

    /// <summary>Game time of the first frame the countdown pointer had turned since the ending began.</summary>
    public double? PointerTurnedAfterEnd { get; private set; }

    /// <summary>Game time of the first frame the result window showed.</summary>
    public double? ResultAt { get; private set; }

    /// <summary>How many times the result window came up.</summary>
    public int ResultOpenings { get; private set; }

    /// <summary>Audio events recorded before the frame the result window first showed.</summary>
    public int EventsBeforeResult { get; private set; } = -1;

    /// <summary>Per achievement icon: its pop-and-shine sequence played at some frame.</summary>
    public bool[] Popped { get; }

    /// <summary>Per achievement icon: its shine swept over it at some frame.</summary>
    public bool[] Shone { get; }

    public bool InputBlocked => UIRoot.Instance?.m_LoadingBG is { RaycastTarget: true };

    private int _eventsAtFrameStart;

    private void OnFrame(World world)
    {
        double now = world.Clock.GameTime;
        var pointer = _f.Screen.m_PointerTrans;
        if (EndedAt == null && InputBlocked)
        {
            EndedAt = now;
            PointerAtEnd = pointer?.LocalRotation ?? default;
        }
        else if (EndedAt != null && PointerTurnedAfterEnd == null && pointer != null && pointer.LocalRotation != PointerAtEnd)
        {
            PointerTurnedAfterEnd = now;
        }

        bool shown = _f.ResultShown;
        if (shown && !_resultWasShown)
        {
            ResultOpenings++;
            if (ResultAt == null)
            {
                ResultAt = now;
                EventsBeforeResult = _eventsAtFrameStart;
            }
        }
        _resultWasShown = shown;

        var pops = _f.Screen.m_AchievementTweeners;
        var shines = _f.Screen.m_AchievementShiny;
        for (int k = 0; k < pops.Length && k < Popped.Length; k++)
        {
            if (pops[k].IsPlaying) Popped[k] = true;
            if (k < shines.Length && shines[k] is { IsPlaying: true }) Shone[k] = true;
        }
        _eventsAtFrameStart = _f.Ui.Audio.Events.Count;
    }

    public void Dispose() => _f.Host.World.Render -= OnFrame;
}
