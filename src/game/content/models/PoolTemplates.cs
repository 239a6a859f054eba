using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Effects;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.UI;
using Tallowick.ObjectPooling;

namespace Brightmoor.Game.Content;

/// <summary>
/// The pooled effects and the scene objects of the pools: the recycler and the pool manager with one
/// pooler per <see cref="GamePool.PoolType"/>, the effect pooler's templates in <see cref="GamePool.FXType"/> order.
/// </summary>
public static class PoolTemplates
{
    /// <summary>The floating ammunition-change label of the in-game screen.</summary>
    public static readonly Template AmmoAddFX = new("AmmoAddFX", BuildAmmoAddFX);

    /// <summary>A burst of paper bits where a bill hits something.</summary>
    public static readonly Template BillExplosion = new("BillExplosion", BuildBillExplosion);

    /// <summary>Seconds the label rises and fades; its returner gives it the same lifetime.</summary>
    public const float AmmoAddDuration = 2f;

    /// <summary>The width of the label's box, in layout units: its text, centred in it, stays within.</summary>
    public const float AmmoAddWidth = 360f;

    /// <summary>
    /// Builds the recycler and the pool manager into <paramref name="scene"/>. The money bills, the
    /// collectible bills, the money maker's pop-up and the stack items are the templates of their own
    /// subsystems; stack items go in stack-kind order (index 1 is the car item of car parking).
    /// </summary>
    public static ObjectPoolManager BuildPools(Scene scene, Template[] moneyBills, Template[] billCollectibles,
        Template makeMoneyFX, Template[] stackItems)
    {
        var recycler = scene.Create("Object Pool");
        recycler.AddComponent<ObjectPool>();

        var managerObj = new SceneObject("Object Pool Manager");
        var poolers = new ObjectPooler[4];
        poolers[(int)GamePool.PoolType.MoneyBill] = Pooler(managerObj, "Money Bills", moneyBills);
        poolers[(int)GamePool.PoolType.MoneyBillCollectible] = Pooler(managerObj, "Bill Collectibles", billCollectibles);
        poolers[(int)GamePool.PoolType.FX] = Pooler(managerObj, "Effects", FxTable(makeMoneyFX));
        poolers[(int)GamePool.PoolType.StackItem] = Pooler(managerObj, "Stack Items", stackItems);
        var manager = managerObj.AddComponent(new ObjectPoolManager { objectPoolers = poolers });
        scene.Add(managerObj);
        return manager;
    }

    /// <summary>The effect pooler's templates, indexed by <see cref="GamePool.FXType"/>.</summary>
    public static Template[] FxTable(Template makeMoneyFX)
    {
        var table = new Template[3];
        table[(int)GamePool.FXType.BillExplosion] = BillExplosion;
        table[(int)GamePool.FXType.MakeMoneyFX] = makeMoneyFX;
        table[(int)GamePool.FXType.AmmoAddFX] = AmmoAddFX;
        return table;
    }

    static ObjectPooler Pooler(SceneObject parent, string name, Template[] templates) =>
        new SceneObject(name, parent).AddComponent(new ObjectPooler { objectToPool = templates });

    static SceneObject BuildAmmoAddFX()
    {
        var o = new SceneObject("AmmoAddFX");
        o.AddComponent(new RectBox().At(new Vector2(0.5f), Vector2.Zero, new Vector2(AmmoAddWidth, 100)));
        var text = o.AddComponent(new UiText
        {
            Text = "+$10",
            FontSize = 68,
            Bold = true,
            Color = new Rgba(0, 1, 0),
            Outline = new Rgba(0.03f, 0.05f, 0.07f, 1f),
            Align = TextAlign.Center,
        });
        o.AddComponent(new AmmoAddUI_FX { m_text = text, m_maxHeight = 320f, m_animationDuration = AmmoAddDuration });
        o.AddComponent(new ObjectPoolReturner { LifeTime = AmmoAddDuration, PoolType = (int)GamePool.PoolType.FX });
        return o;
    }

    static SceneObject BuildBillExplosion()
    {
        var o = new SceneObject("BillExplosion");
        o.AddComponent(new ParticleEffect
        {
            MaxParticles = 24,
            BurstCount = 14,
            Duration = 0.3f,
            LifetimeMin = 0.45f,
            LifetimeMax = 0.8f,
            StartSpeedMin = 2.5f,
            StartSpeedMax = 5f,
            Gravity = 7f,
            Drag = 1.5f,
            StartSize = 0.16f,
            EndSizeScale = 0.35f,
            StartColor = Rgba.Hex(0x5BD46A),
            EndColor = Rgba.Hex(0xE8F7C8, 0f),
            Shape = EmitShape.Sphere,
        });
        o.AddComponent<PlayWhenPlaced>();
        o.AddComponent(new ObjectPoolReturner { LifeTime = 1f, PoolType = (int)GamePool.PoolType.FX });
        return o;
    }
}

/// <summary>
/// Plays the object's particle effect once it has been placed: a pooled effect is switched on
/// before the pool moves it, so playing on enabling would burst at its old spot.
/// </summary>
public sealed class PlayWhenPlaced : Component
{
    protected override void OnEnabled() => CallLater(nameof(Play), 0f);

    public void Play() => GetComponent<ParticleEffect>()?.Play();
}
