using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

namespace Brightmoor.Game.Content;

/// <summary>
/// Keeps the way from the start screen into the first level dark: a black canvas over "Game_Scene" from
/// its first frame until the boot's overlay has come up solid over it (so the studio logo fades in out of
/// black rather than over an empty view), and, when the first level has loaded, the logo fades out to
/// black before the level fades in.
/// </summary>
public sealed class BootCurtain : Component
{
    public const int SortOrder = 999;
    /// <summary>Seconds the studio logo takes to go to black once the first level is there.</summary>
    public float LogoFade = 0.4f;

    public SceneObject Curtain = null!;
    UiImage? _black;
    LoadScreenItem? _logo;
    float _fading = -1f;
    bool _logoDone, _lifted;

    public static BootCurtain Build(Brightmoor.Platform.Scenes.Scene scene)
    {
        var canvas = UiBuild.Canvas("Boot Curtain", SortOrder);
        UiBuild.Image(UiBuild.Panel(canvas, "Black"), Rgba.Black, receivesPointer: true);
        var curtain = canvas.AddComponent(new BootCurtain { Curtain = canvas });
        scene.Add(canvas);
        return curtain;
    }

    protected override void OnEnabled() => GameManager.OnLevelLoad += OnLevelLoad;
    protected override void OnDisabled() => GameManager.OnLevelLoad -= OnLevelLoad;

    protected override void OnFrame()
    {
        if (!_lifted)
        {
            var loader = ScreenLoader.Instance;
            if (loader.Exists() && loader!.m_canvasGroup.Object.ActiveSelf && loader.m_canvasGroup.Alpha >= 0.999f)
            {
                _lifted = true;
                // The canvas goes, this component stays: the logo's fade is still to come.
                if (Curtain.GetComponent<Canvas>() is { } canvas) canvas.Enabled = false;
            }
        }
        if (_fading < 0f || _black == null) return;
        _fading += Time.Delta;
        _black.Color = _black.Color.WithAlpha(Math.Clamp(_fading / LogoFade, 0f, 1f));
        if (_fading < LogoFade) return;
        _fading = -1f;
        // Covered now; and it must go, as the overlay's fade makes the black over it see-through too.
        _logo?.Object.SetActive(false);
    }

    // The first level is there behind the logo: the logo goes to black, under which the level will fade in.
    void OnLevelLoad()
    {
        if (_logoDone) return;
        _logoDone = true;
        var loader = ScreenLoader.Instance;
        if (!loader.Exists() || loader!.currentLoadState != ScreenLoader.LoadState.Solid) return;
        var items = loader.m_loadingScreenItems;
        var logo = items[(int)ScreenLoader.LoadingScreen.TallowickLogo];
        var black = items[(int)ScreenLoader.LoadingScreen.Black];
        if (!logo.Object.ActiveSelf) return;
        _logo = logo;
        _black = black.GetComponent<UiImage>();
        if (_black == null) return;
        _black.Color = _black.Color.WithAlpha(0f);
        // Over the logo, fading in.
        black.Object.SiblingIndex = logo.Object.SiblingIndex + 1;
        loader.ShowLoadingScreen(ScreenLoader.LoadingScreen.Black);
        _fading = 0f;
    }
}
