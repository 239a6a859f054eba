using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Tweening;
using Brightmoor.Platform.UI;
using Tallowick.UI;
using UpgradeableType = Upgradeable.UpgradeableType;

namespace Brightmoor.UI;

/// <summary>
/// The post-game screen: the victory splash with its per-kind and total tallies and the next-level
/// button, or the defeat splash with the restart button.
/// </summary>
public sealed class PostGameUIView : MVCUIView
{
    /// <summary>What the post-game controller offers the view.</summary>
    public interface IListener
    {
        void OnLevelEnd(bool p_isWin);
        void OnNextLevelClick();
        void OnRestartLevelClick();
        void OnLevelsClick();
        void OnWatchClick();
        void OnLevelLoad();
    }

    IListener? _subscribed;
    readonly ViewClicks m_clicks = new();

    public PostGameUIModel? UIModel => _baseAssetModel as PostGameUIModel;

    public static PostGameUIView Create(Canvas p_canvas, Template p_assets, Action<PostGameUIView>? p_onCreate) =>
        CreateView(p_canvas, p_assets, p_onCreate);

    public void Subscribe(IListener p_listener)
    {
        var model = UIModel!;
        m_clicks.On(model.NextLevelButton, p_listener.OnNextLevelClick);
        m_clicks.On(model.RestartButton, p_listener.OnRestartLevelClick);
        GameManager.OnLevelEnd += p_listener.OnLevelEnd;
        m_clicks.On(model.LevelsButton, p_listener.OnLevelsClick);
        m_clicks.On(model.WatchButton, p_listener.OnWatchClick);
        GameManager.OnLevelLoad += p_listener.OnLevelLoad;
        _subscribed = p_listener;
    }

    public void Unsubscribe(IListener p_listener)
    {
        m_clicks.Clear();
        GameManager.OnLevelEnd -= p_listener.OnLevelEnd;
        GameManager.OnLevelLoad -= p_listener.OnLevelLoad;
        if (ReferenceEquals(_subscribed, p_listener)) _subscribed = null;
    }

    // The screen stays subscribed for as long as it exists; once it is gone the channels must not reach it.
    protected override void OnDestroyed()
    {
        if (_subscribed != null && UIModel != null) Unsubscribe(_subscribed);
    }

    public void ShowVictoryScreen() => UIModel!.SuccessSplashScreen.SetActive(true);

    public void ShowDefeatScreen() => UIModel!.FailSplashScreen.SetActive(true);

    /// <summary>
    /// Switches both splashes and the house group off, and puts the next-level button back to its
    /// hidden start, so that a later victory shows it only when its tally is done.
    /// </summary>
    public void HideSplashScreen()
    {
        var model = UIModel!;
        model.FailSplashScreen.SetActive(false);
        model.SuccessSplashScreen.SetActive(false);
        ToggleUpgradeGroup(UpgradeableType.House, false);
        model.NextLevelButton.Object.SetActive(false);
        model.ResultText.Text = "";
        model.ShortfallText.Text = "";
    }

    /// <summary>Under the tally: the stars the win earned, and whether it is the level's best.</summary>
    public void ShowResult(string p_text) => UIModel!.ResultText.Text = p_text;

    /// <summary>Under the defeat's title: how much was missing.</summary>
    public void ShowShortfall(string p_text) => UIModel!.ShortfallText.Text = p_text;

    public void ToggleUpgradeGroup(UpgradeableType p_upgradeType, bool p_isEnabled)
    {
        var model = UIModel!;
        model.UpgradeGroupElements[(int)p_upgradeType].SetActive(p_isEnabled);
        // The house row is the last: without it the card is one row shorter, so that the divider and
        // the total close up under the cars instead of leaving a blank row.
        if (p_upgradeType == UpgradeableType.House && model.Card != null)
            model.Card.SizeDelta = new Vector2(model.Card.SizeDelta.X, model.CardHeight - (p_isEnabled ? 0 : model.RowStep));
    }

    /// <summary>Every count at "$0" and every group transparent.</summary>
    public void InitAnimation()
    {
        var model = UIModel!;
        for (int k = 0; k < 3; k++)
        {
            model.UpgradeCountTexts[k].Text = "$0";
            model.UpgradeGroups[k].Alpha = 0f;
        }
        model.TotalCountText.Text = "$0";
        model.TotalGroup.Alpha = 0f;
    }

    /// <summary>Sets the count text of any kind.</summary>
    public void UpdatePersonCountText(UpgradeableType p_upgradeType, string p_str) =>
        UIModel!.UpgradeCountTexts[(int)p_upgradeType].Text = p_str;

    public void UpdateTotalText(string p_str) => UIModel!.TotalCountText.Text = p_str;

    public void DoUpgradeFadeAnimation(UpgradeableType p_upgradeType, float p_duration) =>
        FadeIn(UIModel!.UpgradeGroups[(int)p_upgradeType], p_duration);

    public void DoTotalFadeAnimation(float p_duration) => FadeIn(UIModel!.TotalGroup, p_duration);

    public void DoUpgradeUpwardAnimation(UpgradeableType p_upgradeType, float p_offSet, float p_duration) =>
        Rise(UIModel!.UpgradeRectTransforms[(int)p_upgradeType], p_offSet, p_duration);

    public void DoTotalUpwardAnimation(float p_offSet, float p_duration) => Rise(UIModel!.TotalRectTrasform, p_offSet, p_duration);

    public void DoUpgradeGroupHitAnimation(UpgradeableType p_upgradeType, float p_duration, float p_strength, int p_vibrato, float p_randomness) =>
        Hit(UIModel!.UpgradeCountTexts[(int)p_upgradeType].Object, p_duration, p_strength, p_vibrato, p_randomness);

    public void DoTotalGroupHitAnimation(float p_duration, float p_strength, int p_vibrato, float p_randomness) =>
        Hit(UIModel!.TotalCountText.Object, p_duration, p_strength, p_vibrato, p_randomness);

    public void ShowNextLevelButton() => UIModel!.NextLevelButton.Object.SetActive(true);

    void FadeIn(CanvasGroup p_group, float p_duration)
    {
        World.Tweens.KillAll(p_group);
        p_group.Alpha = 0f;
        p_group.FadeAlpha(1f, p_duration).SetEase(Ease.OutCubic);
    }

    // A layout frame's local y is its anchored y: drop by the offset at once, then slide back to 0.
    void Rise(RectBox p_frame, float p_offSet, float p_duration)
    {
        World.Tweens.KillAll(p_frame, complete: true);
        var at = p_frame.AnchoredPosition;
        p_frame.AnchoredPosition = at with { Y = at.Y + p_offSet };
        p_frame.MoveAnchoredTo(new Vector2(at.X, 0f), p_duration).SetEase(Ease.OutCubic);
    }

    // A shake still running ends at rest first, so that the new one shakes around the true scale.
    void Hit(SceneObject p_text, float p_duration, float p_strength, int p_vibrato, float p_randomness)
    {
        World.Tweens.KillAll(p_text, complete: true);
        p_text.Shake(PoseChannel.Scale, new Vector3(p_strength, p_strength, 0f), p_duration, p_vibrato, p_randomness, fadeOut: true);
    }
}
