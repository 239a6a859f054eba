/// <summary>
/// Present in a run's services when the development keys are on: the car's speed and sideways keys of the
/// game settings' keyboard settings are read every frame, and those keys then neither aim nor fire.
/// </summary>
public sealed class DevelopmentKeys
{
    public static bool AreOn(Brightmoor.Platform.World world) => world.Services.TryGet<DevelopmentKeys>() != null;
}
