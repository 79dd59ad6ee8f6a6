using System.Collections;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;

namespace HarborFerry.Ads;

/// <summary>Shows the secondary network's rewarded video once it is ready; grants nothing itself.</summary>
public sealed class UnityRewarded : Behaviour
{
    /// <summary>Records the reward asked for, then waits for the rewarded placement and shows it.</summary>
    public void ShowAd(string reward)
    {
        Engine.Settings.SetString("Reward", reward);
        StartRoutine(WaitForAd());
    }

    IEnumerator WaitForAd()
    {
        var net = Engine.Ads.Secondary;
        while (!net.IsReady(RewardedId)) yield return null;
        if (net.IsReady(RewardedId)) net.Show(RewardedId);
    }

    static string RewardedId => AdsStarter.Instance?.unityRewardedID ?? "";

    // Nothing attaches it to a show: the outcome is not observed.
    void AdFinished(ShowResult result) { }
}
