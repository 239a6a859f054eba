using System.Numerics;
using Brightmoor.Platform.Input;
using Brightmoor.Platform.Rendering;
using Brightmoor.Game.Content;

/// <summary>Game-wide tuning shared by several components; read through <c>GameManager.instance.gameSettings</c>.</summary>
public sealed class GameSettings
{
    public const string DefaultAssetName = "GameSettings";

    [Count(4, 4)] public UpgradeableSettings[] upgradeblesSettings =
    {
        new() { UpgradeType = Upgradeable.UpgradeableType.Person },
        new() { UpgradeType = Upgradeable.UpgradeableType.Car },
        new() { UpgradeType = Upgradeable.UpgradeableType.House },
        new() { UpgradeType = Upgradeable.UpgradeableType.Combo },
    };
    public CashSettings cashSettings = new();
    public PostGameUIAnimationSettings postGameUISettings = new();
    public SkyBoxSettings skyBoxSettings = new();
    public EditorKeyboardSettings keyboardSettings = new();
    public GunSettings gunSettings = new();
    public AccessorySettings accessorySettings = new();
    public ProgressSettings progressSettings = new();
    public EffectSettings effectSettings = new();
    public FinishSettings finishSettings = new();
    public ControlSettings controlSettings = new();

    /// <summary>The authoring refresh: titles every per-kind element after its own kind.</summary>
    public void OnEditorRefresh()
    {
        if (upgradeblesSettings == null) return;
        foreach (var s in upgradeblesSettings)
            if (s != null) s.title = s.UpgradeType.ToString();
    }

    /// <summary>The per-kind settings of a target kind.</summary>
    public UpgradeableSettings For(Upgradeable.UpgradeableType p_kind) => upgradeblesSettings[(int)p_kind];
}

/// <summary>Per-kind values of the upgradeable targets; each target also keeps its own copy.</summary>
public sealed class UpgradeableSettings
{
    [Brightmoor.Game.Replay.Cosmetic] public string title = "";
    public Upgradeable.UpgradeableType UpgradeType = Upgradeable.UpgradeableType.Person;
    /// <summary>Money needed to leave each tier; 0 or less: the tier cannot be left.</summary>
    [Count(1, 16), Range(0, 100_000)] public int[] UpgradeRequirements = { 8, 8, 0 };
    /// <summary>Local position of the target's progress panel for each tier.</summary>
    [Count(0, 16), Range(-100, 100), Brightmoor.Game.Replay.Cosmetic] public Vector3[] UIOffsets = { Vector3.Zero, Vector3.Zero, Vector3.Zero };
    /// <summary>Money-maker ticks per second.</summary>
    [Range(0.01, 60)] public float MoneyMakeRate = 0.5f;
    [Range(0, 10_000)] public int MoneyMakeValue = 20;
    [Range(0, 10_000)] public int StackItemValue = 20;

    public UpgradeableSettings Copy() => new()
    {
        title = title,
        UpgradeType = UpgradeType,
        UpgradeRequirements = (int[])UpgradeRequirements.Clone(),
        UIOffsets = (Vector3[])UIOffsets.Clone(),
        MoneyMakeRate = MoneyMakeRate,
        MoneyMakeValue = MoneyMakeValue,
        StackItemValue = StackItemValue,
    };
}

/// <summary>The floating ammunition-change text.</summary>
public sealed class CashSettings
{
    /// <summary>Element 0 for a change of 1 or more, element 1 for a change below 1.</summary>
    [Count(2, 2)] public Rgba[] AmmoAddFXColors = { new(0, 1, 0, 1), new(1, 0, 0, 1) };
    [Range(0, 10)] public float AmmoAddFXMinCooldown = 0.3f;

    public Rgba ColorFor(int p_change) => p_change >= 1 ? AmmoAddFXColors[0] : AmmoAddFXColors[1];
}

/// <summary>The post-game tally animation.</summary>
public sealed class PostGameUIAnimationSettings
{
    // Every duration is short enough that the screen's buttons come up within a minute.
    [Range(0, 10)] public float UpgradeValueCountDuration = 1f;
    [Range(0, 10)] public float UpgradeFadeDuration = 0.6f;
    [Range(-2000, 2000)] public float UpgradesGroupStartYOffset = -100f;
    [Range(0, 10)] public float UpgradeGroupHitDuration = 0.25f;
    [Range(0, 10)] public float UpgradeGroupHitStrength = 1.2f;
    [Range(0, 100)] public int UpgradeGroupHitVibrato = 10;
    [Range(0, 180)] public float UpgradeGroupHitRandomness = 90f;
    [Range(0, 10)] public float TotalValueCountUpdateDuration = 2f;
    [Range(0, 10)] public float TotalFadeDuration = 0.6f;
}

/// <summary>Sky and light colours along the road.</summary>
public sealed class SkyBoxSettings
{
    [Count(0, 32)] public ColorGradient lightGradient = new();
    [Count(1, 32)] public ColorGradient dayNightGradient = new();
}

/// <summary>
/// The cash gun: its shot patterns, looks and limits. The shipped values are the settings file's;
/// <see cref="ApplyTo"/> is the one place they reach the shooting control. A number the file leaves
/// out keeps the shooting control's own default.
/// </summary>
public sealed class GunSettings
{
    /// <summary>The shooting control as it comes, whose defaults are the gun's numbers when the file gives none.</summary>
    static readonly PlayerShootingControl Stock = new();

    /// <summary>Multi-shot levels: the sideways offsets (world x) of the bills of one volley, one list a level.</summary>
    [Count(1, 9), Range(-5, 5)] public float[][] MultiShotLevels = { new[] { 0f }, new[] { -0.5f, 0.5f }, new[] { -1f, 0f, 1f } };
    /// <summary>Gun scales from the weakest to the strongest power.</summary>
    [Count(1, 16), Range(0.2, 4)] public float[] GunScales = { 1f, 1.15f, 1.3f, 1.5f };
    /// <summary>The gun's colours, one model each; a colour gate picks one by index.</summary>
    [Count(1, 16)] public GunColor[] GunColors =
    {
        new() { name = "Gold", body = Rgba.Hex(0xFFC83D), trim = Rgba.Hex(0xB8860B) },
        new() { name = "Mint", body = Rgba.Hex(0x3FD9A0), trim = Rgba.Hex(0x1E8C68) },
        new() { name = "Sky", body = Rgba.Hex(0x4DA3FF), trim = Rgba.Hex(0x1F5FB0) },
        new() { name = "Cherry", body = Rgba.Hex(0xFF5A6E), trim = Rgba.Hex(0xB02035) },
        new() { name = "Violet", body = Rgba.Hex(0xA77BFF), trim = Rgba.Hex(0x5B3BB0) },
    };
    /// <summary>Range add-ons on the gun, the first showing none.</summary>
    [Range(1, 5)] public int RangeUpgradeCount = 5;
    [Range(1, 50)] public int FirePower = Stock.m_firePower;
    [Range(1, 50)] public int MaxFirePower = Stock.m_maxFirePower;
    [Range(0.5, 30)] public float FireRate = Stock.m_fireRate;
    [Range(0, 10)] public float FireRateIncrement = Stock.m_fireRateIncrement;
    [Range(0.5, 30)] public float MaxFireRate = Stock.m_maxFireRate;
    [Range(5, 300)] public float FireRange = Stock.m_fireRange;
    [Range(0, 100)] public float FireRangeIncrement = Stock.m_fireRangeIncrement;
    [Range(5, 300)] public float MaxFireRange = Stock.m_maxFireRange;
    [Range(0, 10)] public float BlastRadius = Stock.m_blastRadius;
    [Range(0, 5)] public float BlastRadiusIncrement = Stock.m_blastRadiusIncrement;
    [Range(0, 10)] public float MaxBlastRadius = Stock.m_maxBlastRadius;

    /// <summary>Tunes a shooting control with these settings: its qualities, their limits, the multi-shot levels and the colours it may pick.</summary>
    public void ApplyTo(PlayerShootingControl shooting)
    {
        shooting.m_firePower = FirePower;
        shooting.m_maxFirePower = MaxFirePower;
        shooting.m_fireRate = FireRate;
        shooting.m_fireRateIncrement = FireRateIncrement;
        shooting.m_maxFireRate = MaxFireRate;
        shooting.m_fireRange = FireRange;
        shooting.m_fireRangeIncrement = FireRangeIncrement;
        shooting.m_maxFireRange = MaxFireRange;
        shooting.m_blastRadius = BlastRadius;
        shooting.m_blastRadiusIncrement = BlastRadiusIncrement;
        shooting.m_maxBlastRadius = MaxBlastRadius;
        shooting.m_maxGunColor = GunColors.Length - 1;
        shooting.m_multiShotOffset.Clear();
        foreach (var level in MultiShotLevels) shooting.m_multiShotOffset.Add(new PlayerShootingControl.MultiShotOffset(level));
    }

    public sealed class GunColor
    {
        [Brightmoor.Game.Replay.Cosmetic] public string name = "";
        public Rgba body = Rgba.White;
        public Rgba trim = Rgba.White;
    }
}

/// <summary>The accessories on stands beside the road.</summary>
public sealed class AccessorySettings
{
    /// <summary>Money each accessory needs to be unlocked.</summary>
    [Range(1, 1000)] public int UnlockValue = 15;
}

/// <summary>
/// The finish's beat of slow motion: as the car crosses the finish line the steps go on at their pace,
/// each carrying less game time, eased in over the first quarter of the beat and out over the last.
/// It changes how many steps a level takes, nothing that is paid.
/// </summary>
public sealed class FinishSettings
{
    /// <summary>The share of a step's time at the slowest (1: no slow motion).</summary>
    [Range(0.1, 1)] public float SlowMotionScale = 0.35f;
    /// <summary>Steps the beat lasts (at 60 a second); 0: none.</summary>
    [Range(0, 600)] public int SlowMotionSteps = 60;

    /// <summary>The share of a step's time in step <paramref name="step"/> (from 0) of the beat: 1 outside it.</summary>
    public float ScaleAt(int step)
    {
        int n = SlowMotionSteps, quarter = Math.Max(1, n / 4);
        if (step < 0 || step >= n) return 1f;
        float dip = 1f - SlowMotionScale;
        if (step < quarter) return 1f - dip * (step + 1) / quarter;
        if (step >= n - quarter) return SlowMotionScale + dip * (step - (n - quarter) + 1) / quarter;
        return SlowMotionScale;
    }
}

/// <summary>How a won level is rated on the level select.</summary>
public sealed class ProgressSettings
{
    /// <summary>
    /// The margin over the level's target money, as a share of the target, that earns one, two and three
    /// stars (0.5: half as much again as the target); in ascending order.
    /// </summary>
    [Count(3, 3), Range(0, 100)] public float[] StarMargins = { 0f, 0.3f, 0.8f };

    /// <summary>The stars a win with <paramref name="finalMoney"/> over <paramref name="targetMoney"/> earns: 1 to 3, or 0 for no win.</summary>
    public int StarsFor(int finalMoney, int targetMoney)
    {
        if (finalMoney < targetMoney) return 0;
        double margin = (finalMoney - (double)targetMoney) / Math.Max(1, targetMoney);
        int stars = 0;
        // The margins are read as single-precision numbers: 0.3 is a hair above three tenths.
        foreach (var m in StarMargins) if (margin >= m - 1e-6) stars++;
        return Math.Max(1, stars);
    }
}

/// <summary>
/// How the keyboard and the gamepad aim and fire. Speeds are the cross-hair's layout units (of the
/// 1080x1920 reference screen) per second, before the player's aim sensitivity.
/// </summary>
public sealed class ControlSettings
{
    /// <summary>The keyboard's aim speed the moment an aim key goes down.</summary>
    [Range(0, 5000)] public float KeyAimSpeed = 500f;
    /// <summary>What the keyboard's aim speed gains each second the keys stay down.</summary>
    [Range(0, 50_000)] public float KeyAimAcceleration = 2000f;
    [Range(0, 5000)] public float KeyAimMaxSpeed = 1500f;
    /// <summary>The stick's travel from the centre that aims nothing, as a share of its full travel (radial).</summary>
    [Range(0, 0.9)] public float StickDeadZone = 0.15f;
    /// <summary>The stick's response: the share of its travel past the dead zone, raised to this power, is the share of its full speed.</summary>
    [Range(1, 5)] public float StickResponseExponent = 2f;
    /// <summary>The stick's aim speed at full deflection.</summary>
    [Range(0, 5000)] public float StickAimSpeed = 1400f;
    /// <summary>How far the right trigger is pulled, from 0 to 1, when it fires.</summary>
    [Range(0.05, 1)] public float TriggerFireThreshold = 0.5f;
}

/// <summary>Development key bindings.</summary>
public sealed class EditorKeyboardSettings
{
    public Key moveLeftKey = Key.Left;
    public Key moveRightKey = Key.Right;
    public Key increaseSpeedKey = Key.Up;
    public Key decreaseSpeedKey = Key.Down;
    public Key increaseFireRatekey = Key.Equal;
    public Key decreaseFireRateKey = Key.Minus;
    public Key increaseRangeKey = Key.RightBracket;
    public Key decreaseRangeKey = Key.LeftBracket;
    public Key increaseMultiShotKey = Key.Apostrophe;
    public Key decreaseMultiShotKey = Key.Semicolon;
    public Key increaseFirePowerkey = Key.Period;
    public Key decreaseFirePowerKey = Key.Comma;
    public Key changeGunColorUp = Key.RightParen;
    public Key changeGunColorDown = Key.LeftParen;
}

/// <summary>Scopes the kinds of the object pools and of the pooled effects.</summary>
public sealed class GamePool : Brightmoor.Platform.Component
{
    public enum PoolType { MoneyBill = 0, MoneyBillCollectible = 1, FX = 2, StackItem = 3 }
    public enum FXType { BillExplosion = 0, MakeMoneyFX = 1, AmmoAddFX = 2 }
}
