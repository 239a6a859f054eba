/*
 * Checks that a tween, a completion callback, a routine and a delayed call are dropped once the
 * payer they belong to is destroyed or its scene is unloaded. Start sets up one of the four on a
 * Payer, due after 0.5 s, and Paid counts what actually ran. Both tests run ten frames first, so
 * the work is under way but not yet due, then end the owner's life and run another second, well
 * past the due time.
 */
using System.Collections;
using Brightmoor.Platform.Timing;
using Brightmoor.Platform.Tweening;

namespace Brightmoor.Platform.Tests;

/// <summary>Nothing an object scheduled runs after the object is destroyed or its scene unloaded.</summary>
public class OwnershipTests : IDisposable
{
    readonly World _world = new();
    public void Dispose() => _world.Dispose();

    sealed class Payer : Component
    {
        public int Paid;
        public void Pay() => Paid++;
        public IEnumerator PayLater() { yield return Wait.Seconds(0.5f); Pay(); }
    }

    public enum Schedule { TweenOnTarget, CompletionOfOwner, Routine, DelayedCall }

    static void Start(Schedule how, Payer payer, SceneObject elsewhere)
    {
        switch (how)
        {
            case Schedule.TweenOnTarget: payer.Object.MoveTo(System.Numerics.Vector3.One, 0.5f).OnComplete(() => payer.Paid += 100); break;
            // The tween drives an object that stays; its completion belongs to the payer.
            case Schedule.CompletionOfOwner: elsewhere.MoveTo(System.Numerics.Vector3.One, 0.5f).OnComplete(payer.Pay); break;
            case Schedule.Routine: payer.StartRoutine(payer.PayLater()); break;
            case Schedule.DelayedCall: payer.CallLater(nameof(Payer.Pay), 0.5f); break;
        }
    }

    [Theory]
    [InlineData(Schedule.TweenOnTarget)]
    [InlineData(Schedule.CompletionOfOwner)]
    [InlineData(Schedule.Routine)]
    [InlineData(Schedule.DelayedCall)]
    public void Destroying_the_object_drops_what_it_scheduled(Schedule how)
    {
        var stays = _world.CreateObject("stays");
        var payer = _world.CreateObject("payer").AddComponent<Payer>();
        // The control gets the same schedule and is left alone. Its nonzero Paid proves the work
        // does run when its owner lives, so the payer's zero cannot come from a schedule that
        // simply did not fire.
        var control = _world.CreateObject("control").AddComponent<Payer>();
        Start(how, payer, stays);
        Start(how, control, stays);
        _world.Run(10);
        _world.Destroy(payer.Object);
        _world.RunSeconds(1f);
        Assert.Equal(0, payer.Paid);
        Assert.NotEqual(0, control.Paid);
    }

    [Theory]
    [InlineData(Schedule.TweenOnTarget)]
    [InlineData(Schedule.CompletionOfOwner)]
    [InlineData(Schedule.Routine)]
    [InlineData(Schedule.DelayedCall)]
    public void Unloading_the_scene_drops_what_its_objects_scheduled(Schedule how)
    {
        Payer? payer = null;
        // The builder hands the component out through the captured local, so LoadNow has to run
        // before Start can use payer.
        _world.Scenes.Define("Level", s => payer = s.Create("payer").AddComponent<Payer>());
        _world.Scenes.LoadNow("Level");
        var stays = _world.CreateObject("stays");
        Start(how, payer!, stays);
        _world.Run(10);
        _world.Scenes.Unload("Level");
        _world.RunSeconds(1f);
        Assert.Equal(0, payer!.Paid);
    }
}
