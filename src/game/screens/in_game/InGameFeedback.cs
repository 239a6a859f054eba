using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

/// <summary>
/// The in-game screen's answers to the moments of the ride, beside what the screen itself shows: for
/// every gain a coin flies into the money pill from where returning bills arrive and the pill swells
/// as it lands (a loss swells it at once), and a stamp comes down in the middle of the screen when a gate applies
/// ("RATE +1") and when the car crosses the finish ("FINISH"). It only listens and draws; its pieces
/// are made with the screen, so nothing is made while playing.
/// </summary>
public sealed class InGameFeedback : Component
{
    public SceneObject Pill = null!;
    /// <summary>Where coins land: the bill on the money pill.</summary>
    public RectBox CoinIcon = null!;
    /// <summary>The coins, all switched off until one flies.</summary>
    public RectBox[] Coins = Array.Empty<RectBox>();
    public SceneObject Stamp = null!;
    public UiText StampTitle = null!;
    public UiText StampValue = null!;
    public CanvasGroup StampGroup = null!;

    EffectSettings _settings = new();
    float _pillAge = float.MaxValue;
    readonly float[] _coinAge = new float[32];
    readonly Vector2[] _coinFrom = new Vector2[32];
    float _stampAge = float.MaxValue;
    float _stampLength;
    int _nextCoin;
    Vector2 _coinTarget;

    // Made once: a gate's amounts and the gun's colour names, so that a stamp makes no text.
    static readonly string[] Amounts = BuildAmounts();
    string[] _colourNames = Array.Empty<string>();

    const int MaxAmount = 20;

    static string[] BuildAmounts()
    {
        var a = new string[2 * MaxAmount + 1];
        for (int i = -MaxAmount; i <= MaxAmount; i++) a[i + MaxAmount] = GateModels.EffectOf(Gate.PlayerModifier.Rate, i);
        return a;
    }

    protected override void OnCreate()
    {
        Array.Fill(_coinAge, float.MaxValue);
        var colours = (World.Find<GameManager>()?.gameSettings?.gunSettings ?? new GunSettings()).GunColors;
        _colourNames = new string[colours.Length];
        for (int i = 0; i < colours.Length; i++) _colourNames[i] = colours[i].name.ToUpperInvariant();
    }

    protected override void OnEnabled()
    {
        PlayerShootingControl.OnAmmoAdd += OnAmmoAdd;
        PlayerManager.OnGateApplied += OnGateApplied;
        FinishLine.OnCrossed += OnFinishCrossed;
        GameManager.OnLevelLoad += OnLevelLoad;
    }

    protected override void OnDisabled()
    {
        PlayerShootingControl.OnAmmoAdd -= OnAmmoAdd;
        PlayerManager.OnGateApplied -= OnGateApplied;
        FinishLine.OnCrossed -= OnFinishCrossed;
        GameManager.OnLevelLoad -= OnLevelLoad;
    }

    void OnLevelLoad()
    {
        _settings = EffectSettings.For(World);
        _pillAge = _stampAge = float.MaxValue;
        Pill.LocalScale = Vector3.One;
        Stamp.SetActive(false);
        for (int i = 0; i < Coins.Length; i++) Coins[i].Object.SetActive(false);
        Array.Fill(_coinAge, float.MaxValue);
    }

    void OnAmmoAdd(int amount)
    {
        // A theft shakes the pill at once; a gain swells it as its coins land. (The bill a volley
        // spends is no news: the pill keeps still while the gun fires.)
        if (amount < 0) { _pillAge = 0; return; }
        if (amount == 0) return;
        if (Coins.Length == 0 || _settings.CoinsPerGain == 0) { _pillAge = 0; return; }
        // Returning bills arrive low on the right: the coins set off from there.
        var box = Object.GetComponent<RectBox>();
        var (min, max) = box != null ? box.CanvasRect : (Vector2.Zero, new Vector2(1080, 1920));
        var size = max - min;
        _coinTarget = CoinIcon.CanvasPivotPoint - min;
        int count = Math.Min(_settings.CoinsPerGain, 1 + amount / 50);
        for (int c = 0; c < count; c++)
        {
            int i = _nextCoin;
            _nextCoin = (_nextCoin + 1) % Coins.Length;
            _coinAge[i] = -c * 0.06f;
            _coinFrom[i] = new Vector2(size.X * (0.8f - 0.03f * c), size.Y * (0.2f + 0.02f * c));
            var coin = Coins[i];
            coin.AnchoredPosition = _coinFrom[i];
            coin.Object.LocalScale = Vector3.One;
            coin.Object.SetActive(false);
        }
    }

    void OnGateApplied(Gate.PlayerModifier mode, int amount)
    {
        StampTitle.Text = GateModels.TitleOf(mode);
        StampValue.Text = mode == Gate.PlayerModifier.GunColor
            ? _colourNames[Math.Clamp(amount, 0, _colourNames.Length - 1)]
            : Amounts[Math.Clamp(amount, -MaxAmount, MaxAmount) + MaxAmount];
        var colour = amount >= 1 ? _settings.GoodStampColor : _settings.BadStampColor;
        StampValue.Color = colour;
        StampTitle.Color = Rgba.White;
        ShowStamp();
    }

    void OnFinishCrossed()
    {
        StampTitle.Text = "";
        StampValue.Text = "FINISH";
        StampValue.Color = _settings.FinishStampColor;
        ShowStamp(1.6f);
    }

    void ShowStamp(float longer = 1f)
    {
        _stampLength = _settings.StampDuration * longer;
        _stampAge = 0;
        Stamp.SetActive(true);
        Animate(0);
    }

    protected override void OnFrame() => Animate(Time.Delta);

    void Animate(float dt)
    {
        if (_pillAge < _settings.PillPunchDuration)
        {
            _pillAge += dt;
            float u = Math.Clamp(_pillAge / _settings.PillPunchDuration, 0, 1);
            float k = MathF.Sin(u * MathF.PI) * (1 - u * 0.5f);
            Pill.LocalScale = new Vector3(1 + _settings.PillPunch * k);
        }

        float flight = _settings.CoinFlightTime;
        for (int i = 0; i < Coins.Length; i++)
        {
            var coin = Coins[i];
            if (_coinAge[i] >= flight) continue;
            _coinAge[i] += dt;
            if (_coinAge[i] < 0) continue;
            if (!coin.Object.ActiveSelf) coin.Object.SetActive(true);
            float u = Math.Clamp(_coinAge[i] / flight, 0, 1);
            float e = u * u * (3 - 2 * u);
            var from = _coinFrom[i];
            // An arc that swings out towards the screen's middle on its way up.
            var p = Vector2.Lerp(from, _coinTarget, e) + new Vector2(-120f, 60f) * MathF.Sin(u * MathF.PI);
            coin.AnchoredPosition = p;
            coin.Object.LocalScale = new Vector3(1.15f - 0.55f * e);
            if (_coinAge[i] >= flight)
            {
                coin.Object.SetActive(false);
                _pillAge = 0;
            }
        }

        if (_stampAge < _stampLength)
        {
            _stampAge += dt;
            float u = Math.Clamp(_stampAge / _stampLength, 0, 1);
            // Comes down large and lands, holds, then fades.
            float land = Math.Clamp(_stampAge / 0.16f, 0, 1);
            float scale = 1.8f - 0.8f * (1 - (1 - land) * (1 - land)) + (land >= 1 ? 0.06f * MathF.Sin(Math.Clamp((_stampAge - 0.16f) / 0.2f, 0, 1) * MathF.PI) : 0);
            Stamp.LocalScale = new Vector3(scale);
            StampGroup.Alpha = Math.Clamp(land * 2, 0, 1) * (u > 0.7f ? (1 - u) / 0.3f : 1);
            if (_stampAge >= _stampLength) Stamp.SetActive(false);
        }
    }
}
