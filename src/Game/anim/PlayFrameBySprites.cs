/*
 * Plays a list of sprites on the node's image as a timed task. Enabling the component starts
 * Animate when m_PlayOnEnable is set, and disabling it stops the task, so the next start begins
 * again at the first picture. Animate steps through Show and calls End once the repeats run out.
 */
using System.Collections;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tasks;

namespace Game.Anim;

public enum PlayFrameType { Forward = 0, PingPong = 1 }

public enum PlayFrameEndType { None = 0, Disable = 1, Destroy = 2 }

/// <summary>A flip-book on an image: shows its pictures one after another, forward in loops or
/// back and forth, with a start delay, a pause between loops and a repeat count.</summary>
public sealed class PlayFrameBySprites : Component
{
    public Image? m_MyImage;
    public Sprite[] m_SpriteList = Array.Empty<Sprite>();
    public PlayFrameType m_PlayType = PlayFrameType.Forward;
    public PlayFrameEndType m_EndType = PlayFrameEndType.None;
    /// <summary>
    /// Seconds each picture stays up, so a larger value plays slower.
    /// </summary>
    public float m_PlaySpd = 0.1f;
    public bool m_PlayOnEnable = true;
    public float m_StartDelay;
    public float m_LoopDelay;
    /// <summary>
    /// Forward counts whole passes, PingPong counts turns, so 2 there is once forth and back. 0
    /// shows nothing and goes to End; -1 in practice never ends.
    /// </summary>
    public int m_RepeatTime = -1;
    public bool m_RealTime;

    protected override void OnCreated() => m_MyImage = Node.GetComponent<Image>();

    protected override void OnEnabled()
    {
        if (m_PlayOnEnable) Play();
    }

    protected override void OnDisabled() => Stop();

    public void Play() => StartTask(Animate());

    public void Stop() => StopAllTasks();

    private object Wait(float seconds) => m_RealTime ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds);

    private void Show(int index)
    {
        // The uint cast turns a negative index into a huge one, so one comparison checks both
        // bounds.
        if (m_MyImage != null && (uint)index < (uint)m_SpriteList.Length) m_MyImage.Sprite = m_SpriteList[index];
    }

    private IEnumerator Animate()
    {
        yield return Wait(m_StartDelay);
        int n = m_SpriteList.Length;
        var frameWait = Wait(m_PlaySpd);
        // A back-and-forth list needs two pictures to turn around; with fewer it plays forward.
        var type = m_PlayType == PlayFrameType.PingPong && n < 2 ? PlayFrameType.Forward : m_PlayType;
        // An empty list skips both branches and reaches End right after the start delay.
        if (type == PlayFrameType.Forward && n > 0)
        {
            var loopWait = Wait(m_LoopDelay);
            for (int c = m_RepeatTime; c != 0; c--)
            {
                for (int j = 0; j < n; j++)
                {
                    Show(j);
                    yield return frameWait;
                }
                yield return loopWait;
            }
        }
        else if (type == PlayFrameType.PingPong)
        {
            var loopWait = Wait(m_LoopDelay);
            int d = 1, k = 0;
            for (int c = m_RepeatTime; c != 0;)
            {
                Show(k);
                k += d;
                if (k > n - 1)
                {
                    // Steps back past the end picture so it is not shown twice: with 3 pictures k
                    // goes from 3 to 1, giving 0, 1, 2, 1, 0.
                    k -= 2 * d; d = -d; c--;
                    yield return frameWait;
                }
                else if (k < 0)
                {
                    k -= 2 * d; d = -d; c--;
                    // The loop pause comes only at the first picture, on top of its normal frame
                    // time.
                    yield return loopWait;
                    yield return frameWait;
                }
                else yield return frameWait;
            }
        }
        End();
    }

    private void End()
    {
        switch (m_EndType)
        {
            case PlayFrameEndType.Disable: Node.SetActive(false); break;
            case PlayFrameEndType.Destroy: World.Destroy(Node); break;
        }
    }
}
