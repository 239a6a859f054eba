/// <summary>The kinds of level items, for authoring.</summary>
public enum LevelItemEnum
{
    Person = 0,
    Vehicle = 1,
    House = 2,
    Combo = 3,
    FlyingCash = 4,
}
