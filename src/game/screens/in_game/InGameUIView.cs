using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;
using Tallowick.UI;

namespace Brightmoor.UI;

/// <summary>The in-game screen: money text, gain and loss effects, the progress bar and the touch surface.</summary>
public sealed class InGameUIView : MVCUIView
{
    /// <summary>What the in-game controller offers the view.</summary>
    public interface IListener
    {
        void OnLevelLoad();
        void OnLevelStart();
        void OnAmmoAdd(int p_amount);
        void OnAmmoUpdate(int p_ammount, int p_maxAmount);
        void OnLevelEnd(bool p_isWin);
    }

    // The listener connected by Subscribe, so that a destroyed view leaves the channels.
    IListener? _subscribed;

    public InGameUIModel? UIModel => _baseAssetModel as InGameUIModel;

    public static InGameUIView Create(Canvas p_canvas, Template p_assets, Action<InGameUIView>? p_onCreate) =>
        CreateView(p_canvas, p_assets, p_onCreate);

    public void Subscribe(IListener p_listener)
    {
        GameManager.OnLevelLoad += p_listener.OnLevelLoad;
        GameManager.OnLevelStart += p_listener.OnLevelStart;
        PlayerShootingControl.OnAmmoUpdate += p_listener.OnAmmoUpdate;
        PlayerShootingControl.OnAmmoAdd += p_listener.OnAmmoAdd;
        GameManager.OnLevelEnd += p_listener.OnLevelEnd;
        EndSceneDirector.OnEndSceneBegin += DisableInput;
        // The defeat ends the play as the end scene does: a held button fires no more.
        PlayerShootingControl.OnAmmoEmpty += DisableInput;
        PlayerCarControl.OnPlayerProgressUpdate += SetProgressBarValue;
        _subscribed = p_listener;
    }

    public void Unsubscribe(IListener p_listener)
    {
        GameManager.OnLevelLoad -= p_listener.OnLevelLoad;
        GameManager.OnLevelStart -= p_listener.OnLevelStart;
        PlayerShootingControl.OnAmmoUpdate -= p_listener.OnAmmoUpdate;
        PlayerShootingControl.OnAmmoAdd -= p_listener.OnAmmoAdd;
        GameManager.OnLevelEnd -= p_listener.OnLevelEnd;
        EndSceneDirector.OnEndSceneBegin -= DisableInput;
        PlayerShootingControl.OnAmmoEmpty -= DisableInput;
        PlayerCarControl.OnPlayerProgressUpdate -= SetProgressBarValue;
        if (ReferenceEquals(_subscribed, p_listener)) _subscribed = null;
    }

    // The screen stays subscribed for as long as it exists; once it is gone the channels must not reach it.
    protected override void OnDestroyed()
    {
        if (_subscribed != null) Unsubscribe(_subscribed);
    }

    public void UpdateAmmoText(string p_str) => UIModel!.AmmoText.Text = p_str;

    public void EnableInput() => UIModel!.PlayerInputUI.Object.SetActive(true);

    public void DisableInput() => UIModel!.PlayerInputUI.Object.SetActive(false);

    /// <summary>Shows one gain or loss label at the effects' spot.</summary>
    public AmmoAddUI_FX SpawnAmmoAddFX(int p_value)
    {
        var parent = UIModel!.AmmoAddParent;
        var fx = VFXDisplayer.DisplayVFXIndexed((int)GamePool.PoolType.FX, (int)GamePool.FXType.AmmoAddFX, parent.Object.Position, 0f);
        fx.SetParent(parent.Object, keepWorldPose: false);
        fx.LocalScale = Vector3.One;
        fx.LocalPosition = Vector3.Zero;
        // A layout element's local position is its anchored position.
        var box = fx.GetComponent<RectBox>();
        if (box != null) box.AnchoredPosition = Vector2.Zero;
        var label = fx.GetComponent<AmmoAddUI_FX>()!;
        label.StartAnimation(p_value);
        return label;
    }

    /// <summary>Fills the bar to <paramref name="p_percent"/> and puts the car marker at that share of the track.</summary>
    public void SetProgressBarValue(float p_percent)
    {
        var model = UIModel!;
        float c = Math.Clamp(p_percent, 0f, 1f);
        // The image keeps its fill within 0 to 1.
        model.ProgressImage.FillAmount = c;
        float w = model.PogressParentRectTransform.Size.X;
        model.PogressCarRectTransform.AnchoredPosition = new Vector2(c * w, 0f);
    }

    /// <summary>The level's target under the money, the share of it the money holds (<paramref name="p_share"/>); green with a tick once reached.</summary>
    public void ShowTarget(string p_text, float p_share, bool p_reached)
    {
        var model = UIModel!;
        model.TargetText.Text = p_text;
        model.TargetText.Color = p_reached ? TargetReached : Rgba.White;
        model.TargetFill.Color = p_reached ? TargetReached : TargetGold;
        model.TargetFill.FillAmount = Math.Clamp(p_share, 0f, 1f);
    }

    /// <summary>Only the bar's share, as the money changes.</summary>
    public void SetTargetShare(float p_share) => UIModel!.TargetFill.FillAmount = Math.Clamp(p_share, 0f, 1f);

    static readonly Rgba TargetReached = Rgba.Hex(0x46C97A), TargetGold = Rgba.Hex(0xFFC83D);

    /// <summary>The start banner with its text at <paramref name="p_alpha"/>; 0 hides it.</summary>
    public void ShowStartBanner(string? p_text, float p_alpha)
    {
        var banner = UIModel!.StartBanner;
        if (p_text != null) UIModel.StartBannerText.Text = p_text;
        banner.Alpha = Math.Clamp(p_alpha, 0f, 1f);
        banner.Object.SetActive(p_alpha > 0f);
    }

    /// <summary>The first ride's prompts: each shown until its move is learned.</summary>
    public void ShowHints(bool p_aim, bool p_fire, string p_aimText, string p_fireText)
    {
        var model = UIModel!;
        model.AimHint.GetComponent<UiText>()!.Text = p_aimText;
        model.FireHint.GetComponent<UiText>()!.Text = p_fireText;
        if (model.AimHint.ActiveSelf != p_aim) model.AimHint.SetActive(p_aim);
        if (model.FireHint.ActiveSelf != p_fire) model.FireHint.SetActive(p_fire);
    }

    /// <summary>
    /// The top's read-outs grown or shrunk by the player's interface scale about the top's middle. The gain
    /// and loss labels grow with them, and so does their spot's distance from the middle: at a large scale
    /// the spot comes in, so that a label's box ends inside the screen's edge.
    /// </summary>
    public void SetInterfaceScale(float p_scale)
    {
        var model = UIModel!;
        model.TopCluster.LocalScale = new Vector3(p_scale, p_scale, 1f);
        float halfWidth = model.TopCluster.GetComponent<RectBox>()!.SizeDelta.X / 2f;
        float x = Math.Min(InGameScreen.AmmoAddSpotX, halfWidth / p_scale - PoolTemplates.AmmoAddWidth / 2f);
        model.AmmoAddParent.AnchoredPosition = new Vector2(x, model.AmmoAddParent.AnchoredPosition.Y);
        model.TopCluster.Parent?.GetComponent<InGameFeedback>()?.PlaceStamps((InGameScreen.TargetTop + InGameScreen.TargetHeight) * p_scale);
    }

    public void ShowInputDebug() => UIModel!.InputDebug.SetActive(true);

    public void HideInputDebug(float p_x, float p_y) => UIModel!.InputDebug.SetActive(false);
}
