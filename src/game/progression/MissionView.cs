using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The mission screen. Opened from the menu it shows the slots as they stand, with return and
/// dismiss buttons. Shown after a round it fills each bar from zero (the slots a quarter second
/// apart, in real time), pays every completed mission with a burst of coins toward the total, and
/// offers the continue button once the last bar is full.
/// </summary>
public sealed class MissionView : ViewBehaviour
{
    public List<MissionSlotView> missionSlotViews = new();
    public SceneObject? continueButton;
    public SceneObject? dismissButton;
    public SceneObject? returnButton;
    public float initialWaitTime = 0.5f;
    public float missionSlotWaitTime = 0.25f;
    public float transitionTime = 0.5f;

    /// <summary>The coin total the bursts fly to.</summary>
    public UiText? totalCoinText;
    public UiRect? totalCoinIcon;

    /// <summary>Coin pictures for the bursts, inactive until one flies (a few per slot).</summary>
    public List<UiImage> burstCoins = new();
    public float burstFlightTime = 0.55f;
    public float burstCoinInterval = 0.05f;

    public bool isRoundOverState;

    private int shownTotal;
    private readonly int[] pendingRewards = new int[MissionController.MaxMissionAmount];

    protected override void OnEnable()
    {
        isRoundOverState = RoundController.Instance?.IsRoundOver ?? false;
        var record = GameController.Instance?.GameData ?? GameData.CurrentGameData;
        shownTotal = record?.SoftCurrencyAmount ?? 0;
        Array.Clear(pendingRewards);
        foreach (var coin in burstCoins)
        {
            coin.SceneObject.SetActive(false);
        }

        UpdateAllMissionSlots(isRoundOverState);
        ShowTotal(shownTotal);
        returnButton?.SetActive(!isRoundOverState);
        dismissButton?.SetActive(!isRoundOverState);
        continueButton?.SetActive(false);
    }

    // Like every page, its timed sequences end when it goes.
    protected override void OnDisable() => StopAllSequences();

    /// <summary>Fills every slot; with <paramref name="shouldUpdate"/> the bars animate and completed missions are paid.</summary>
    public void UpdateAllMissionSlots(bool shouldUpdate)
    {
        var controller = MissionController.Instance;
        for (int k = 0; k < missionSlotViews.Count; k++)
        {
            var mission = controller?.GetMission(k);
            if (mission == null)
            {
                ShowEmptySlot(k, shouldUpdate);
                continue;
            }

            UpdateMissionSlot(k, mission.Name, mission.CurrentAmount, mission.TargetAmount, mission.Reward, shouldUpdate);
            if (shouldUpdate && mission.IsCompleted && !mission.IsClaimed)
            {
                controller!.ClaimMissionReward(k, mission.Index);
                if (mission.IsClaimed)
                {
                    pendingRewards[k] = mission.Reward;
                }
            }
        }

        if (shouldUpdate)
        {
            StartSequence(CheckMissionCompletion());
        }
    }

    public void UpdateMissionSlot(int index, string missionString, int progress, int progressMax, int reward, bool shouldUpdate)
    {
        var slot = missionSlotViews[index];
        slot.ShowMission(MissionController.Instance?.GetMission(index));
        if (slot.MissionText != null)
        {
            slot.MissionText.Text = missionString;
        }

        if (slot.RewardText != null)
        {
            slot.RewardText.Text = reward.ToString(CultureInfo.InvariantCulture);
        }

        if (shouldUpdate)
        {
            StartSequence(UpdateMissionProgress(0, progress, progressMax, initialWaitTime + index * missionSlotWaitTime, transitionTime,
                slot, index, index == missionSlotViews.Count - 1));
        }
        else
        {
            slot.SetProgress(progressMax > 0 ? (float)progress / progressMax : 0f, progress, progressMax);
        }
    }

    /// <summary>
    /// The bar animation, in real time: "start/max" until the slot's delay is over, then a fill to
    /// the target over <paramref name="transitionTime"/>; the last slot shows the continue button when full.
    /// </summary>
    public IEnumerator UpdateMissionProgress(int startAmount, int targetAmount, int maxAmount, float wait, float transitionTime,
        MissionSlotView slot, int index, bool isLast)
    {
        slot.SetProgress(Fraction(startAmount, maxAmount), startAmount, maxAmount);
        yield return new WaitRealSeconds(wait);
        float timer = 0f;
        int current = startAmount;
        while (current < targetAmount)
        {
            timer += Time.UnscaledDeltaTime / transitionTime;
            float value = MathUtil.Lerp(startAmount, targetAmount, MathUtil.Clamp01(timer));
            current = (int)MathF.Floor(value);
            slot.SetProgress(Fraction(value, maxAmount), current, maxAmount);
            if (current < targetAmount)
            {
                yield return null;
            }
        }

        slot.SetProgress(Fraction(targetAmount, maxAmount), targetAmount, maxAmount);
        if (pendingRewards[index] > 0)
        {
            StartSequence(BurstCoins(index, pendingRewards[index]));
            pendingRewards[index] = 0;
        }

        if (isLast)
        {
            continueButton?.SetActive(true);
        }
    }

    /// <summary>Waits one frame, then lets the controller replace the missions just claimed.</summary>
    public IEnumerator CheckMissionCompletion()
    {
        yield return null;
        MissionController.Instance?.CheckMissionCompletion();
    }

    // An empty slot shows its own look; as the last slot it still brings the continue button after its delay.
    private void ShowEmptySlot(int index, bool shouldUpdate)
    {
        missionSlotViews[index].ShowMission(null);
        if (shouldUpdate && index == missionSlotViews.Count - 1)
        {
            StartSequence(ShowContinueAfter(initialWaitTime + index * missionSlotWaitTime));
        }
    }

    private IEnumerator ShowContinueAfter(float wait)
    {
        yield return new WaitRealSeconds(wait);
        continueButton?.SetActive(true);
    }

    // The reward's coins fly from the slot to the total, a few at a time; the total counts up as they land.
    private IEnumerator BurstCoins(int index, int reward)
    {
        var from = missionSlotViews[index].RewardIcon;
        int perSlot = missionSlotViews.Count == 0 ? 0 : burstCoins.Count / missionSlotViews.Count;
        if (from == null || totalCoinIcon == null || perSlot == 0)
        {
            shownTotal += reward;
            ShowTotal(shownTotal);
            yield break;
        }

        var start = Centre(from.CanvasRect);
        var end = Centre(totalCoinIcon.CanvasRect);
        int first = index * perSlot;
        var offsets = new Vector2[perSlot];
        for (int i = 0; i < perSlot; i++)
        {
            offsets[i] = new Vector2(Random.Range(-90f, 90f), Random.Range(-60f, 120f));
            burstCoins[first + i].SceneObject.SetActive(false);
        }

        int landed = 0;
        int paid = 0;
        float elapsed = 0f;
        while (landed < perSlot)
        {
            elapsed += Time.UnscaledDeltaTime;
            landed = 0;
            for (int i = 0; i < perSlot; i++)
            {
                var coin = burstCoins[first + i];
                float t = (elapsed - i * burstCoinInterval) / burstFlightTime;
                if (t <= 0f)
                {
                    continue;
                }

                if (t >= 1f)
                {
                    landed++;
                    if (coin.SceneObject.ActiveSelf)
                    {
                        coin.SceneObject.SetActive(false);
                        AudioController.Instance?.Play(AudioController.AudioType.CoinCounter);
                    }

                    continue;
                }

                // Out to a spread point first, then curving in to the total.
                coin.SceneObject.SetActive(true);
                var spread = start + offsets[i];
                float e = t * t;
                var a = Vector2.Lerp(start, spread, MathUtil.Clamp01(t * 3f));
                coin.Rect.AnchoredPosition = Vector2.Lerp(a, end, e);
            }

            int due = reward * landed / perSlot;
            if (due != paid)
            {
                shownTotal += due - paid;
                paid = due;
                ShowTotal(shownTotal);
            }

            if (landed < perSlot)
            {
                yield return null;
            }
        }

        CurrencyController.Instance?.RequestTotalCoinUpdate();
    }

    private static Vector2 Centre(CanvasRect rect) => new(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);

    private static float Fraction(float value, int max) => max > 0 ? value / max : 0f;

    private void ShowTotal(int amount)
    {
        if (totalCoinText != null)
        {
            totalCoinText.Text = amount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
