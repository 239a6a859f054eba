using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Splines;
using Brightmoor.Platform.Tweening;

/// <summary>
/// The car that carries the player along the road: it starts when the level starts, stops on
/// request, and reports its progress along the road every frame while it moves.
/// </summary>
public sealed class PlayerCarControl : Component
{
    /// <summary>The car's place along the road, 0 at the start to 1 at the end.</summary>
    public static event Action<float>? OnPlayerProgressUpdate;

    public SplineFollower m_roadFollower = null!;
    SplineOffsetKey m_splineOffsetKey = null!;
    public float m_startFollowSpeed = 4f;
    public float m_speedIncrement = 0.25f;
    public float m_offSetLeftRightIncrement = 0.5f;
    public Light? m_globalLight;
    public ColorGradient? m_lightGradient;
    public ColorGradient? m_dayNightGradient;
    public Rgba m_initLightColor;

    internal static void RaiseProgress(float p_progress) => OnPlayerProgressUpdate?.Invoke(p_progress);

    /// <summary>The lateral offset key that the development keys shift.</summary>
    public SplineOffsetKey SplineOffsetKey => m_splineOffsetKey;

    protected override void OnCreate()
    {
        var keys = m_roadFollower.OffsetKeys;
        // A follower built without keys gets a neutral one, so that the development keys have one to move.
        if (keys.Count == 0) keys.Add(new SplineOffsetKey());
        m_splineOffsetKey = keys[0];
        m_splineOffsetKey.Curve = Curve.Constant(1f, 0f, 1f);
    }

    protected override void OnEnabled()
    {
        GameManager.OnLevelStart += OnLevelStart;
        MoneyMaker.OnMoneyMakerEnable += OnMoneyMakerEnable;
    }

    protected override void OnDisabled()
    {
        GameManager.OnLevelStart -= OnLevelStart;
        MoneyMaker.OnMoneyMakerEnable -= OnMoneyMakerEnable;
    }

    protected override void OnFrame()
    {
        if (m_roadFollower.FollowSpeed > 0) OnPlayerProgressUpdate?.Invoke(m_roadFollower.Percent);
        if (DevelopmentKeys.AreOn(World)) CheckEditorInput();
    }

    public void OnLevelStart() => m_roadFollower.FollowSpeed = m_startFollowSpeed;

    public void StopFollow() => m_roadFollower.FollowSpeed = 0;

    void OnMoneyMakerEnable(int p_type, int p_variation) { }

    /// <summary>Development keys: speed up and down, shift the car sideways.</summary>
    public void CheckEditorInput()
    {
        var keys = GameManager.instance.gameSettings.keyboardSettings;
        var input = World.Input;
        if (input.WasKeyPressed(keys.increaseSpeedKey)) m_roadFollower.FollowSpeed += m_speedIncrement;
        else if (input.WasKeyPressed(keys.decreaseSpeedKey)) m_roadFollower.FollowSpeed -= m_speedIncrement;

        if (input.IsKeyDown(keys.moveLeftKey))
        {
            m_splineOffsetKey.Offset.X -= m_offSetLeftRightIncrement * Time.Delta;
            m_roadFollower.Rebuild();
        }
        else if (input.IsKeyDown(keys.moveRightKey))
        {
            m_splineOffsetKey.Offset.X += m_offSetLeftRightIncrement * Time.Delta;
            m_roadFollower.Rebuild();
        }
    }

    /// <summary>Sky blend and light colour from the car's progress.</summary>
    public void CheckSkyBoxUpdate()
    {
        float p = m_roadFollower.Percent;
        World.Render.SkyMaterial.SetFloat(RenderSettings.SkyBlendParameter, p);
        if (m_globalLight.Exists() && m_dayNightGradient != null) m_globalLight!.Color = m_dayNightGradient.Evaluate(p);
    }
}
