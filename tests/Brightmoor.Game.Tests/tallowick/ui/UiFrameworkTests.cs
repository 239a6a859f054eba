/*
 * Checks the screen framework through a small model, view and controller: creation, showing,
 * hiding, fades, reparenting and destruction. xUnit constructs a new UiFrameworkTests for each
 * test, so each one gets its own world, a canvas with four plain children, and a controller that
 * has already lived one frame. During that frame InstantiateUI creates the view from the template
 * and binds it to its model. Tests then drive the controller or view directly and step the world
 * by Dt to let fades and removals happen.
 */
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;
using Brightmoor.UI;
using Tallowick.UI;

namespace Brightmoor.Game.Tests;

// A minimal screen built on the framework, the way each game screen is.
public sealed class UiTestModel : MVCUIModel { }

public sealed class UiTestView : MVCUIView
{
    /// <summary>
    /// The cast gives null when the view was initialised with another screen's model.
    /// </summary>
    public UiTestModel? UIModel => _baseAssetModel as UiTestModel;
    public static UiTestView Create(Canvas p_canvas, Template p_assets, Action<UiTestView>? p_onCreate) =>
        CreateView(p_canvas, p_assets, p_onCreate);
}

public sealed class UiTestController : MVCUIController
{
    public Template m_model = null!;
    public UiTestView? m_view;

    public override void InstantiateUI() => UiTestView.Create(_canvas, m_model, v =>
    {
        m_view = v;
        // Binding waits for the callback because the view and its typed model exist only from then
        // on.
        InitUI(v.UIModel!, v, Object);
    });
}

public sealed class UiFrameworkTests : IDisposable
{
    const float Dt = 0.125f; // exact in binary, so the fades' frame counts are exact
    readonly World world = new();
    readonly Canvas canvas;
    readonly UiTestController controller;
    int instantiated;

    /// <summary>
    /// The overlay starts at alpha 0 with a colour other than pure black, so a hide that reset the
    /// colour channels along with alpha would be noticed.
    /// </summary>
    static SceneObject BuildTestModel()
    {
        var root = new SceneObject("Test Screen");
        root.AddComponent(new RectBox().Fill());
        root.AddComponent<CanvasGroup>();
        var model = root.AddComponent<UiTestModel>();
        model.parentDisplay = UiBuild.Panel(root, "Display");
        model.blackScreen = UiBuild.Image(UiBuild.Panel(root, "Black"), Rgba.Hex(0x102030, 0f));
        return root;
    }

    public UiFrameworkTests()
    {
        var canvasObj = world.Spawn(UiBuild.Canvas("Canvas", 0));
        canvas = canvasObj.GetComponent<Canvas>()!;
        for (int i = 0; i < 4; i++) world.CreateObject("Other " + i, canvasObj);
        // The canvas, the template and the callback below are set before the world runs, because
        // the first frame already uses them.
        controller = world.CreateObject("Controller").AddComponent(new UiTestController
        {
            _canvas = canvas,
            m_model = new Template("Test Screen", BuildTestModel),
        });
        controller.onUIINstantiated = () => instantiated++;
        world.Run(1, Dt);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Usable only once the first frame has bound a model; the cast throws if it has another type.
    /// </summary>
    UiTestModel Model => (UiTestModel)controller.Model!;
    float BlackAlpha => Model.blackScreen.Color.A;

    [Fact]
    public void The_first_frame_creates_the_view_under_the_controller_and_the_model_copy_in_the_canvas()
    {
        var view = controller.m_view!;
        Assert.Same(view, controller.View);
        Assert.Equal(typeof(UiTestView).FullName, view.Object.Name);
        Assert.Same(controller.Object, view.Object.Parent);
        Assert.Same(canvas.Object, Model.Object.Parent);
        Assert.Same(Model, view.UIModel);
        Assert.True(view.hasBeenInitialized);
        Assert.NotNull(Model.ModelCanvasGroup);
        Assert.Equal(1, instantiated);
    }

    /// <summary>
    /// Four other objects plus the model copy give indices 0 to 4, so -1, meaning the last place,
    /// ends up as 4.
    /// </summary>
    [Theory]
    [InlineData(-1, 4)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void Showing_puts_the_screen_at_its_sibling_index(int siblingIndex, int expected)
    {
        Model.parentDisplay.SetActive(false);
        controller.siblingIndex = siblingIndex;
        controller.ShowUI();

        Assert.True(Model.parentDisplay.ActiveSelf);
        Assert.Equal(expected, Model.Object.SiblingIndex);
        Assert.Equal(5, canvas.Object.ChildCount);
    }

    [Fact]
    public void Hiding_after_a_black_fade_clears_the_overlay()
    {
        controller.FadeToBlack(0.5f, 0f, 0.8f, () => { });
        // Ten steps last 1.25 seconds, well past the half-second fade, so alpha has settled on 0.8
        // before the hide.
        world.Run(10, Dt);
        Assert.Equal(0.8f, BlackAlpha);
        var rgb = Model.blackScreen.Color;

        controller.HideUI();

        Assert.False(Model.parentDisplay.ActiveSelf);
        Assert.Equal(0f, BlackAlpha);
        Assert.Equal((rgb.R, rgb.G, rgb.B), (Model.blackScreen.Color.R, Model.blackScreen.Color.G, Model.blackScreen.Color.B));
    }

    [Fact]
    public void A_new_black_fade_replaces_the_running_one()
    {
        var calls = new List<string>();
        controller.FadeToBlack(1f, 0f, 1f, () => calls.Add("first"));
        world.Run(2, Dt);
        controller.FadeOutFromBlack(0.25f, () => calls.Add("second"));
        // These 20 frames last 2.5 seconds, long enough for the first callback to arrive if its
        // one-second fade were still running.
        world.Run(20, Dt);

        Assert.Equal(new[] { "second" }, calls);
        Assert.Equal(0f, BlackAlpha);
    }

    [Fact]
    public void Restarting_the_black_fade_stops_it_and_starts_nothing()
    {
        int done = 0;
        controller.FadeToBlack(1f, 0f, 1f, () => done++);
        world.Run(2, Dt);
        // Alpha is caught part way, so any later change would betray a fade that went on or began
        // anew.
        var alpha = BlackAlpha;
        controller.RestartFadeToBlack();
        world.Run(20, Dt);

        Assert.Equal(0, done);
        Assert.Equal(alpha, BlackAlpha);
    }

    [Fact]
    public void A_group_fade_steps_each_frame_and_lands_exactly_on_its_target_the_frame_after_its_time()
    {
        var group = Model.ModelCanvasGroup;
        int done = 0;
        // Starts outside the alpha range; the callback reads the group itself, which proves the
        // target is in place before completion is reported.
        float alphaAtDone = -1;
        controller.FadeUI(0.5f, 0f, 1f, () => { done++; alphaAtDone = group.Alpha; });

        // The first change happens at once; elapsed 0.125, 0.25, 0.375, 0.5, then past 0.5 (clamped).
        var seen = new List<float> { group.Alpha };
        for (int i = 0; i < 4; i++) { world.Step(Dt); seen.Add(group.Alpha); }
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 1f }, seen);
        Assert.Equal(0, done);

        world.Step(Dt);
        Assert.Equal(1, done);
        Assert.Equal(1f, alphaAtDone);
        world.Run(10, Dt);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_zero_second_fade_still_takes_one_frame()
    {
        int done = 0;
        controller.FadeUI(0f, 1f, 0.3f, () => done++);
        // Even with no time to wait, completion comes from the next frame and not from inside the
        // call.
        Assert.Equal(0, done);
        world.Step(Dt);
        Assert.Equal(1, done);
        Assert.Equal(0.3f, Model.ModelCanvasGroup.Alpha);
    }

    [Fact]
    public void Group_fades_run_side_by_side_untracked()
    {
        int done = 0;
        controller.FadeUI(0.25f, 0f, 1f, () => done++);
        controller.FadeUI(0.5f, 0f, 1f, () => done++);
        world.Run(10, Dt);
        Assert.Equal(2, done);
    }

    [Fact]
    public void A_lerp_step_with_the_same_fraction_approaches_without_reaching_the_target()
    {
        var view = controller.m_view!;
        Model.ModelCanvasGroup.Alpha = 0f;
        var seen = new List<float>();
        // Each step covers a quarter of what remains: 0.25, then 0.25 + 0.25 × 0.75 = 0.4375, then
        // 0.4375 + 0.25 × 0.5625 = 0.578125.
        for (int i = 0; i < 3; i++) { view.FadeLerpUI(0.25f, 1f, 1f); seen.Add(Model.ModelCanvasGroup.Alpha); }
        Assert.Equal(new[] { 0.25f, 0.4375f, 0.578125f }, seen);

        // The fraction 2 / 1 is held to 1, so alpha lands on 0.6 instead of overshooting to 1.2.
        view.FadeLerpBlackScreen(2f, 1f, 0.6f);
        Assert.Equal(0.6f, BlackAlpha, 5);
    }

    [Fact]
    public void A_view_over_another_screens_model_has_no_typed_model()
    {
        var view = world.CreateObject("View").AddComponent<InGameUIView>();
        view.Init(canvas, Model);
        Assert.Null(view.UIModel);
    }

    [Fact]
    public void Destroying_the_view_removes_it_and_its_model_copy()
    {
        var view = controller.m_view!;
        var model = Model;
        view.Destroy();
        // One step lets the removal take effect, after which only the four plain children are left
        // in the canvas.
        world.Step(Dt);

        Assert.False(view.Object.IsAlive);
        Assert.False(model.Object.IsAlive);
        Assert.Equal(4, canvas.Object.ChildCount);
    }

    [Fact]
    public void Set_parent_moves_the_display_s_parent_and_interactable_reaches_the_group()
    {
        var holder = world.CreateObject("Holder");
        controller.SetParent(holder);
        Assert.Same(holder, Model.Object.Parent);

        Model.SetInteractable(false);
        Assert.False(Model.ModelCanvasGroup.Interactable);
    }
}
