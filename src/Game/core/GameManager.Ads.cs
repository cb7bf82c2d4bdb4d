/*
 * Fills in the InitAds hook by running the ad manager's Init.
 */
using Game.Ads;

namespace Game.Core;

public sealed partial class GameManager
{
    partial void InitAds() => AdManager.Instance.Init();
}
