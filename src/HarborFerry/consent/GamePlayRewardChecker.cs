/*
 * Drives the timed reward panel as one coroutine started from Start: draw an amount, wait, open
 * the panel, close it. CountTo runs as a second coroutine beside it, so the closing delay already
 * runs while the number climbs. The drawn amount is shared through the static rewardAmount.
 */
using System.Collections;
using System.Globalization;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Effects;
using HarborFerry.Platform.Timing;
using HarborFerry.Platform.UI;

namespace HarborFerry.Consent;

/// <summary>
/// Once per appearance: waits for a ready rewarded ad, then 20 s more, opens the reward panel with a
/// splash and counts a drawn amount up on a text, and closes the panel 10 to 14 s later.
/// </summary>
public class GamePlayRewardChecker : Behaviour
{
    public static GamePlayRewardChecker? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    static readonly ProcessStatic<GamePlayRewardChecker?> instanceSlot = new();
    /// <summary>The amount drawn for the current panel.</summary>
    public static int rewardAmount { get => rewardAmountSlot.Value; set => rewardAmountSlot.Value = value; }
    static readonly ProcessStatic<int> rewardAmountSlot = new();

    public GameObject? rewardPanel;
    public Text? rewardValue;
    public ParticleEffect? rewardSplash;
    public List<int> rewardList = new();

    protected override void Start()
    {
        Instance = this;
        // Hidden before the coroutine starts, so neither object shows during the wait.
        rewardPanel?.SetActive(false);
        rewardSplash?.GameObject.SetActive(false);
        StartRoutine(CheckIfRewardedIsReady());
    }

    IEnumerator CheckIfRewardedIsReady()
    {
        Engine.Log.Write("RewardCheckStarted");
        // An empty list leaves nothing to draw, so the panel stays closed for this appearance.
        if (rewardList.Count == 0) yield break;
        // The upper bound is exclusive: three entries give an index from 0 to 2.
        rewardAmount = rewardList[Engine.Random.Range(0, rewardList.Count)];
        var ads = AdLayer.For(Engine);
        yield return Wait.Until(() => ads.IsRewardedReady(Engine));
        yield return Wait.Seconds(20f);
        Engine.Log.Write("waitEnded");
        rewardPanel?.SetActive(true);
        if (rewardSplash != null)
        {
            rewardSplash.GameObject.SetActive(true);
            rewardSplash.Play();
        }
        if (rewardValue != null) StartRoutine(CountTo(0, rewardAmount, rewardValue));
        // Whole seconds from 10 to 14, counted from the opening; the count-up takes about 2 of
        // them.
        yield return Wait.Seconds(Engine.Random.Range(10, 15));
        Deactivaor();
    }

    IEnumerator CountTo(int startValue, int target, Text valueIndicator)
    {
        float durationOfCounting = 2f;
        float timer = 0f;
        int shown = 0;
        // Forces the first write: shown starts at 0, so an initial value of 0 would otherwise look
        // unchanged and leave old text standing.
        bool written = false;
        do
        {
            // Truncation toward zero, as the integer cast does.
            int value = (int)(startValue + (target - startValue) * (timer / durationOfCounting));
            // Rewrites the text only when the whole number changes. For target 50 at 0.5 s the
            // value is 12.5, shown as 12.
            if (!written || value != shown)
            {
                valueIndicator.Value = value.ToString(CultureInfo.InvariantCulture);
                shown = value;
                written = true;
            }
            yield return null;
            timer += Engine.Clock.Delta;
        } while (timer < durationOfCounting);
        // The loop ends once timer reaches 2 s, and its last frame may have shown less than the
        // target, so the exact amount is written here.
        valueIndicator.Value = target.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Repeating the call just sets the same state again, so the panel may be closed before the
    /// coroutine does it.
    /// </summary>
    public void Deactivaor()
    {
        rewardPanel?.SetActive(false);
        if (rewardSplash == null) return;
        rewardSplash.GameObject.SetActive(false);
        rewardSplash.Stop();
    }
}
