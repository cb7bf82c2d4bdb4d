using Game.Core;
using Game.Save;
using Game.Screens;

namespace Game.Level;

// Steps: the level's hint progress, kept in the save file under m_LevelName + "H" + k.
public abstract partial class LevelBase : IHintLevel
{
    /// <summary>Number of steps (hints) of the level (template-set).</summary>
    public int m_StepMax;

    /// <summary>Step k reached, this attempt.</summary>
    public bool[] m_Steps = Array.Empty<bool>();

    /// <summary>The first step not reached; the last step when all are; −1 without steps.
    /// Setting k marks step k reached and saves its key.</summary>
    public int m_StepNow
    {
        get
        {
            if (m_StepMax <= 0) return -1;
            for (int k = 0; k < m_Steps.Length && k < m_StepMax; k++)
                if (!m_Steps[k]) return k;
            return m_Steps.Length < m_StepMax ? m_Steps.Length : m_StepMax - 1;
        }
        set
        {
            if (m_Steps.Length < m_StepMax) Array.Resize(ref m_Steps, m_StepMax);
            if (value < 0 || value >= m_Steps.Length)
            {
                World.Log.Error($"{m_LevelName}: step {value} is outside 0..{m_StepMax - 1}; the template's step count must cover it");
                return;
            }
            m_Steps[value] = true;
            GameDataManager.SetSerializeData(AppConst.GameGlobalFile, m_LevelName + "H" + value, true.ToString());
        }
    }

    string IHintLevel.LevelName => m_LevelName;
    int IHintLevel.StepMax => m_StepMax;
    int IHintLevel.StepNow => m_StepNow;
}
