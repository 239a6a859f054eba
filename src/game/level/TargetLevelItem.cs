/// <summary>A target placed along the road as a level item, so that the level editor lists and moves it like the others.</summary>
public sealed class TargetLevelItem : LevelItem { }
