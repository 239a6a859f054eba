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
    /// <summary>
    /// The stamps: the first for a gate or the finish; the next ones for gates applied in the same
    /// moment (a pair of gates side by side), each a line further down.
    /// </summary>
    public StampSlot[] Stamps = Array.Empty<StampSlot>();

    /// <summary>One stamp: a title line over a large value, faded as one.</summary>
    public sealed class StampSlot
    {
        public SceneObject Root = null!;
        public UiText Title = null!;
        public UiText Value = null!;
        public CanvasGroup Group = null!;
        internal float Age = float.MaxValue;
        internal float Length;
    }

    /// <summary>The distance from the screen's top to the middle of stamp <paramref name="slot"/>, the target's chip ending at <paramref name="targetBottom"/>.</summary>
    public static float StampY(float targetBottom, int slot) =>
        targetBottom + InGameScreen.StampGap + InGameScreen.StampHeight / 2f + InGameScreen.StampPitch * slot;

    /// <summary>Puts the stamps just under the target's chip, wherever the interface scale has it end.</summary>
    public void PlaceStamps(float targetBottom)
    {
        for (int i = 0; i < Stamps.Length; i++)
            Stamps[i].Root.GetComponent<RectBox>()!.AnchoredPosition = new Vector2(0, -StampY(targetBottom, i));
    }

    /// <summary>Gates applied within this many seconds of the first stamp take the next slots.</summary>
    const float SameMoment = 0.3f;

    EffectSettings _settings = new();
    float _pillAge = float.MaxValue;
    readonly float[] _coinAge = new float[32];
    readonly Vector2[] _coinFrom = new Vector2[32];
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
        _pillAge = float.MaxValue;
        Pill.LocalScale = Vector3.One;
        for (int i = 0; i < Stamps.Length; i++) Hide(Stamps[i]);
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
        var slot = NextSlot();
        if (slot == null) return;
        slot.Title.Text = GateModels.TitleOf(mode);
        slot.Value.Text = mode == Gate.PlayerModifier.GunColor
            ? _colourNames[Math.Clamp(amount, 0, _colourNames.Length - 1)]
            : Amounts[Math.Clamp(amount, -MaxAmount, MaxAmount) + MaxAmount];
        slot.Value.Color = amount >= 1 ? _settings.GoodStampColor : _settings.BadStampColor;
        slot.Title.Color = Rgba.White;
        Show(slot, 1f);
    }

    void OnFinishCrossed()
    {
        if (Stamps.Length == 0) return;
        for (int i = 1; i < Stamps.Length; i++) Hide(Stamps[i]);
        var slot = Stamps[0];
        slot.Title.Text = "";
        slot.Value.Text = "FINISH";
        slot.Value.Color = _settings.FinishStampColor;
        Show(slot, 1.6f);
    }

    /// <summary>The first slot, or the next free one when the first came up a moment ago (a pair of gates).</summary>
    StampSlot? NextSlot()
    {
        if (Stamps.Length == 0) return null;
        var first = Stamps[0];
        if (first.Root.ActiveSelf && first.Age <= SameMoment)
        {
            for (int i = 1; i < Stamps.Length; i++)
                if (!Stamps[i].Root.ActiveSelf) return Stamps[i];
            return Stamps[^1];
        }
        // A new moment: the stamps of the one before go.
        for (int i = 0; i < Stamps.Length; i++) Hide(Stamps[i]);
        return first;
    }

    static void Hide(StampSlot slot)
    {
        slot.Age = float.MaxValue;
        slot.Root.SetActive(false);
    }

    void Show(StampSlot slot, float longer)
    {
        slot.Length = _settings.StampDuration * longer;
        slot.Age = 0;
        slot.Root.SetActive(true);
        AnimateStamp(slot, 0);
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

        for (int i = 0; i < Stamps.Length; i++) AnimateStamp(Stamps[i], dt);
    }

    static void AnimateStamp(StampSlot slot, float dt)
    {
        if (slot.Age >= slot.Length) return;
        slot.Age += dt;
        float u = Math.Clamp(slot.Age / slot.Length, 0, 1);
        // Comes down large and lands, holds, then fades.
        float land = Math.Clamp(slot.Age / 0.16f, 0, 1);
        float settle = land >= 1 ? 0.06f * MathF.Sin(Math.Clamp((slot.Age - 0.16f) / 0.2f, 0, 1) * MathF.PI) : 0;
        slot.Root.LocalScale = new Vector3(1.8f - 0.8f * (1 - (1 - land) * (1 - land)) + settle);
        slot.Group.Alpha = Math.Clamp(land * 2, 0, 1) * (u > 0.7f ? (1 - u) / 0.3f : 1);
        if (slot.Age >= slot.Length) slot.Root.SetActive(false);
    }
}
