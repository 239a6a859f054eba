/// <summary>
/// The money of the run as the end scene and the post-game screen see it: one record for the whole
/// game, in <see cref="EndSceneStackMaker.ScoreCounterInstance"/>.
/// </summary>
public sealed class ScoreCounter
{
    /// <summary>The ammunition when the player reached the road's end.</summary>
    public int StartAmmo;
    /// <summary>Money paid by parked and stacked items, per kind (person, car, house); never cleared.</summary>
    public int[] ItemValues = new int[3];
    /// <summary>The ammunition when the end scene finished.</summary>
    public int FinalMoney;
}
