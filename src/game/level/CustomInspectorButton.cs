/// <summary>A button an inspector panel can show: one callback, empty until the panel sets it.</summary>
public sealed class CustomInspectorButton
{
    public Action? OnPress;
}
