using Brightmoor.Platform;

/// <summary>Authoring settings of the level editor: the templates new level items are made from.</summary>
public sealed class LevelEditorDataSO
{
    /// <summary>Templates whose root carries a <see cref="LevelItem"/>.</summary>
    public List<Template> levelItemTemplates = new();
    public int prevCount = 5;
}

/// <summary>A button an inspector panel can show: one callback, empty until the panel sets it.</summary>
public sealed class CustomInspectorButton
{
    public Action? OnPress;
}
