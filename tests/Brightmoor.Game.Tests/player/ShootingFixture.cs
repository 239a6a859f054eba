using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Splines;
using Brightmoor.Platform.UI;
using Tallowick.ObjectPooling;

namespace Brightmoor.Game.Tests;

/// <summary>
/// The player as the level builds it (car on a straight road, rider, gun, cross-hair, touch surface,
/// cameras), a bill pool with the real bill, and a game manager whose hit mask leaves bills out.
/// Records the ammunition channels.
/// </summary>
sealed class RigFixture : IDisposable
{
    public readonly World World = new(seed: 5);
    public readonly LogTap Log = new();
    public readonly Spline Road;
    public readonly PlayerRigParts Rig;
    public readonly List<(int ammo, int start, double time)> Updates = new();
    public readonly List<int> Adds = new();
    /// <summary>What the first frames raised on the update channel.</summary>
    public readonly List<(int ammo, int start, double time)> StartUpdates = new();
    public int Empties;

    public PlayerShootingControl Shooting => Rig.Shooting;
    public RectBox CrossBox => Rig.CrossHair.GetComponent<RectBox>()!;

    public RigFixture(Action<PlayerShootingControl>? tune = null)
    {
        PlayerShootingControl.OnAmmoUpdate += OnUpdate;
        PlayerShootingControl.OnAmmoAdd += OnAdd;
        PlayerShootingControl.OnAmmoEmpty += OnEmpty;

        var scene = World.Scenes.ActiveScene!;
        scene.Create("Game Manager").AddComponent(new GameManager
        {
            m_gameSettings = new GameSettings(),
            billHitLayerMask = ~(1 << MoneyModels.BillLayer),
        });
        scene.Create("Object Pool").AddComponent<ObjectPool>();
        var poolsObj = new SceneObject("Pool Manager");
        var billPooler = new SceneObject("Bills", poolsObj).AddComponent(new ObjectPooler { objectToPool = MoneyModels.BillTemplates });
        var collectiblePooler = new SceneObject("Collectibles", poolsObj).AddComponent(new ObjectPooler { objectToPool = MoneyModels.BillCollectibleTemplates });
        // Bills that land on a target burst; this rig has no money makers.
        var fxPooler = new SceneObject("Effects", poolsObj).AddComponent(new ObjectPooler { objectToPool = PoolTemplates.FxTable(PoolTemplates.BillExplosion) });
        poolsObj.AddComponent(new ObjectPoolManager { objectPoolers = new[] { billPooler, collectiblePooler, fxPooler } });
        scene.Add(poolsObj);

        var roadObj = scene.Create("Road");
        Road = roadObj.AddComponent<Spline>();
        Road.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, 100), new Vector3(0, 0, 200) });

        Rig = PlayerRig.Build(scene, Road, new GameSettings(), withTouchSurface: true);
        tune?.Invoke(Rig.Shooting);
        // First frames: the shooting control prepares, the cameras settle behind the car.
        World.Run(2);
        StartUpdates.AddRange(Updates);
        Updates.Clear();
    }

    void OnUpdate(int ammo, int start) => Updates.Add((ammo, start, World.Time.Now));
    void OnAdd(int change) => Adds.Add(change);
    void OnEmpty() => Empties++;

    /// <summary>The screen point at the centre, where the touch surface takes the press.</summary>
    public Vector2 Centre => new(World.Screen.Width / 2f, World.Screen.Height / 2f);

    public void Press(Vector2? at = null)
    {
        World.Input.PointerPosition = at ?? Centre;
        World.Input.PointerDown = true;
    }

    public void Release() => World.Input.PointerDown = false;

    /// <summary>Puts the cross-hair at an anchored x without a move event (so nothing turns on the way).</summary>
    public void PlaceCrossHair(float x, float y = 120) => CrossBox.AnchoredPosition = new Vector2(x, y);

    public float BodyYaw => Rot.YawOf(Rig.Body.LocalRotation);

    public void Dispose()
    {
        PlayerShootingControl.OnAmmoUpdate -= OnUpdate;
        PlayerShootingControl.OnAmmoAdd -= OnAdd;
        PlayerShootingControl.OnAmmoEmpty -= OnEmpty;
        World.Quit();
        World.Dispose();
        Log.Dispose();
    }
}
