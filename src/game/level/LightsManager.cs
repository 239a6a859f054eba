/*
 * Car progress drives one blend value into the world's sky material and the light's colour, but
 * only once LevelManager's load step has called InitLightsManager; earlier updates are ignored.
 */
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;

/// <summary>Blends the sky and the level's main light along the car's progress (a day-to-night ride).</summary>
public sealed class LightsManager : Component
{
    public Light? m_globalLight;
    public ColorGradient m_dayNightGradient = new();
    public ColorGradient m_lightGradient = new();
    public bool m_initialized;

    protected override void OnCreate()
    {
        // An authored light is kept; otherwise a child's light is looked up, even an inactive one.
        if (m_globalLight == null) m_globalLight = GetComponentInChildren<Light>(includeInactive: true);
    }

    protected override void OnEnabled() => PlayerCarControl.OnPlayerProgressUpdate += UpdateSkyboxBlend;

    protected override void OnDisabled()
    {
        PlayerCarControl.OnPlayerProgressUpdate -= UpdateSkyboxBlend;
        // The sky material belongs to the world's renderer, so the last blend would otherwise stay
        // on it.
        UpdateSkyboxBlend(0);
    }

    public void InitLightsManager()
    {
        var sky = GameManager.instance.gameSettings.skyBoxSettings;
        m_dayNightGradient = sky.dayNightGradient.Copy();
        m_lightGradient = sky.lightGradient.Copy();
        // Set before the call below, which returns early while this is false.
        m_initialized = true;
        UpdateSkyboxBlend(0);
    }

    public void UpdateSkyboxBlend(float p_val)
    {
        if (!m_initialized) return;
        World.Render.SkyMaterial.SetFloat(RenderSettings.SkyBlendParameter, p_val);
        if (m_globalLight != null) m_globalLight.Color = m_dayNightGradient.Evaluate(p_val);
    }
}

/// <summary>Marks the level's environment objects; it has no behaviour of its own.</summary>
public sealed class EnvironmentControl : Component { }
