using System.Numerics;
using Engine.Animation;
using Engine.Graphics;
using Engine.Tweens;
using Game.Assets;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// What the two dice duels share: the piece of equipment on the table that flies to whoever wins
/// it, and the two dice that roll on their animation controllers until the script lands them on a
/// face. The faces are the sprites "Dice1" to "Dice6" of the textures pack.
/// </summary>
public abstract class DiceDuel : LevelBase
{
    /// <summary>Where the equipment goes when the role out-rolls the teammate (local to its parent).</summary>
    public static readonly Vector3 LosingFlightTo = new(-257f, -190f, 0f);
    /// <summary>Where it goes when the teammate wins it.</summary>
    public static readonly Vector3 WinningFlightTo = new(20f, -220f, 0f);

    public const string RollingParameter = "isStart";

    public Image? img_Equipment;
    public Image? img_RoleDice;
    public Image? img_TeammateDice;

    protected void ShowDice()
    {
        img_RoleDice?.Node.SetActive(true);
        img_TeammateDice?.Node.SetActive(true);
    }

    /// <summary>Starts or stops the rolling animation of both dice.</summary>
    protected void SetRolling(bool rolling)
    {
        Controller(img_RoleDice)?.SetBool(RollingParameter, rolling);
        Controller(img_TeammateDice)?.SetBool(RollingParameter, rolling);
    }

    /// <summary>Stops both controllers for good and lands the dice on the given faces.</summary>
    protected void LandDice(int rolePoint, int teammatePoint)
    {
        SetRolling(false);
        var role = Controller(img_RoleDice);
        var teammate = Controller(img_TeammateDice);
        if (role != null) role.Enabled = false;
        if (teammate != null) teammate.Enabled = false;
        ShowFace(img_RoleDice, rolePoint);
        ShowFace(img_TeammateDice, teammatePoint);
    }

    /// <summary>The sprite name of a face: "Dice" and the points in decimal.</summary>
    public static string FaceName(int points) => "Dice" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected static void ShowFace(Image? die, int points)
    {
        if (die == null) return;
        die.Sprite = AssetBundleManager.Instance.LoadAsset<Sprite>(AssetBundleNames.textures, FaceName(points));
    }

    /// <summary>The equipment fades and shrinks away as it flies to the winner's side.</summary>
    protected Sequence EquipmentFlight(bool roleWins)
    {
        var flight = World.Sequence();
        if (img_Equipment == null) return flight;
        var node = img_Equipment.Node;
        flight.Insert(0f, img_Equipment.TweenFade(0f, 1.2f));
        flight.Insert(0f, node.TweenLocalMove(roleWins ? LosingFlightTo : WinningFlightTo, 1f));
        flight.Insert(0f, node.TweenScale(Vector3.Zero, 1.2f));
        return flight;
    }

    protected static AnimationController? Controller(Image? die) => die?.Node.GetComponent<AnimationController>();
}
