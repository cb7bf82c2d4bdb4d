using Engine.Scene;
using Engine.Tweens;
using Game.Ads;
using Game.Audio;
using Game.Core;
using Game.I18n;
using Game.Screens;
using Game.UI;

namespace Game.Level;

/// <summary>
/// Base of every level script. A level is a template whose root carries one script derived from
/// this; the main game screen creates it, parents it under its level root and drives the
/// lifecycle inherited from <see cref="GameBase"/> (Init, OnOpen, OnClose, RefreshLanguage).
/// Hotspots deliver operations to it by name; it records steps and achievements and ends the
/// level in success or failure, handing over to the result window.
/// </summary>
public abstract partial class LevelBase : GameBase
{
    /// <summary>The level's key prefix, "L" + its number: it forms the level's save keys and the
    /// names of its hint and achievement pictures.</summary>
    public string m_LevelName = "";

    /// <summary>Countdown length in seconds.</summary>
    public int m_Time = 30;

    /// <summary>The level's item combination rules, read by the bag.</summary>
    public CombinationInfo[] m_Combinations = Array.Empty<CombinationInfo>();

    /// <summary>The level's root node (set in <see cref="Init"/>).</summary>
    public Node? m_Trans { get; private set; }

    /// <summary>Names of all operations received so far (value always true).</summary>
    protected readonly Dictionary<string, bool> m_OperationDic = new();

    /// <summary>Number of tweens playing when the level was set up.</summary>
    public int m_PlayTweenStartIndex { get; private set; }

    public Window_Game? m_WindowGame { get; private set; }
    public Window_Bag? m_WindowBag { get; private set; }

    // The tween runner's creation stamp at set-up: the level's own tweens are exactly those made
    // after it, whatever order the runner keeps them in.
    private long _tweenStamp;
    private readonly List<Tween> _tweenScratch = new();

    /// <summary>Whether the level has received an operation of that name.</summary>
    public bool HasOperation(string name) => m_OperationDic.ContainsKey(name);

    public override void Init()
    {
        var runner = World.GetTweenRunner();
        runner.GetPlayingTweens(_tweenScratch);
        m_PlayTweenStartIndex = _tweenScratch.Count;
        _tweenScratch.Clear();
        _tweenStamp = runner.CreatedCount;

        var windows = WindowManager.Instance;
        m_WindowGame = windows.GetWindow<Window_Game>(WindowName.Window_Game);
        m_WindowBag = windows.OpenWindow<Window_Bag>(WindowName.Window_Bag);

        m_Steps = new bool[Math.Max(0, m_StepMax)];
        m_Trans = Node;
        CoverScreenWithBackdrop();

        m_WindowBag?.SetGoal(m_LevelName);
        base.Init();
    }

    public override void OnOpen()
    {
        base.OnOpen();
        var pointer = m_WindowGame?.m_PointerTrans;
        if (pointer != null)
        {
            pointer.KillTweens();
            pointer.LocalRotation = System.Numerics.Quaternion.Identity;
            var countdown = pointer.TweenRotate(new System.Numerics.Vector3(0, 0, -360), m_Time, RotateMode.Beyond360)
                .SetEase(Ease.Linear)
                .OnComplete(TimeFinish);
            StartCountdownWarning(pointer, countdown);
        }
        AdManager.Instance.ShowInter();
    }

    public override void OnClose()
    {
        base.OnClose();
        m_WindowGame?.m_PointerTrans?.KillTweens();
        StopCountdownWarning();
        KillLevelTweens();
        // One frame later the level's own scheduled jobs go (those of its pop-ups and of their
        // callbacks too); the app's jobs, such as the ad retries and the top message, carry on.
        var jobs = Game.Sched.CoroutineManager.Instance;
        var self = this;
        using (jobs.AsApp()) jobs.DelayFrame(() => jobs.RemoveOwnedBy(self));
        SoundManager.Instance.StopEffectLoop();
    }

    /// <summary>Name of a level's backdrop node: it grows to cover any window shape.</summary>
    public const string BackdropName = "Background";

    // Every level's backdrop covers the whole window, from 4:3 to 21:9, without the template
    // having to ask for it.
    private void CoverScreenWithBackdrop()
    {
        var backdrop = Node.Find(BackdropName);
        if (backdrop != null && backdrop.GetComponent<CoverFullScreen>() == null) backdrop.AddComponent<CoverFullScreen>();
    }

    /// <summary>Kills, without completing, the tweens started since the level was set up. Windows
    /// first created during the level (the result window, the hints) keep their reusable
    /// tweens: those are made once with auto-kill off and live on after the level, so only the
    /// ones on the level's own scene or pop-ups, or a kept sequence still playing, die with it.</summary>
    private void KillLevelTweens()
    {
        var runner = World.GetTweenRunner();
        runner.GetPlayingTweens(_tweenScratch);
        var pops = m_WindowGame != null && m_WindowGame.m_GameRoots.Length > 1 ? m_WindowGame.m_GameRoots[1] : null;
        foreach (var t in _tweenScratch)
        {
            if (t.CreationStamp <= _tweenStamp) continue;
            var owner = t.Target switch { Node n => n, Component c => c.Node, _ => null };
            bool ours = owner == null ? t.IsPlaying
                : owner == Node || owner.IsDescendantOf(Node) || (pops != null && owner.IsDescendantOf(pops));
            if (t.AutoKill || ours) t.Kill();
        }
        _tweenScratch.Clear();
    }

    /// <summary>The countdown ran out: the time-over sound, then a failure.</summary>
    public virtual void TimeFinish()
    {
        StopCountdownWarning();
        SayTimeUp();
        SoundManager.Instance.PlayEffect(SoundName.effect_timeOver, 1, false);
        Failed(0, 0, 1.5f, null);
    }

    /// <summary>Runs the level method named by the operation string "Method_Parameter": the part
    /// before the first "_" names the method, the part after it (up to a next "_") is its
    /// argument. A method the level lacks does nothing but a warning, once per name, since the
    /// template's hotspot then does less than its author meant.</summary>
    public void Operation(string? parameter)
    {
        if (string.IsNullOrEmpty(parameter)) return;
        var parts = parameter.Split('_');
        m_OperationDic.TryAdd(parts[0], true);
        bool answered = parts.Length >= 2 ? Node.SendMessage(parts[0], parts[1]) : Node.SendMessage(parts[0]);
        // An empty name is a hotspot with only its own scene changes: nothing was asked of the level.
        if (!answered && parts[0].Length > 0 && (_unanswered ??= new HashSet<string>()).Add(parts[0]))
            Node.World?.Log.Warning($"{m_LevelName}: operation '{parameter}' reaches no method '{parts[0]}' of the level; it does nothing");
    }

    private HashSet<string>? _unanswered;

    /// <summary>Grants achievement <paramref name="index"/> once per save file: saved, announced on
    /// the main screen, with its sound.</summary>
    public void GetAchieve(int index)
    {
        string key = m_LevelName + "A" + index;
        if (Save.GameDataManager.GetSerializeData(Core.AppConst.GameGlobalFile, key, "").ToBool()) return;
        Save.GameDataManager.SetSerializeData(Core.AppConst.GameGlobalFile, key, true.ToString());
        m_WindowGame?.GetAchievement(index, key);
        SoundManager.Instance.PlayEffect(SoundName.effect_defen, 1, false);
    }

    /// <summary>For buttons of the level's scene: opens the level pop-up of that name.</summary>
    public void Btn_OpenPop(string popName)
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_gameclick, 1, false);
        m_WindowGame?.OpenPop<PopBase>(popName);
    }
}
