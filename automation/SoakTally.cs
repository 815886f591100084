namespace MatchStack.Automation;

/// <summary>How often a soak reached each end of a level attempt.</summary>
public sealed class SoakTally
{
    public int Wins { get; internal set; }

    /// <summary>Fail screens shown.</summary>
    public int Losses { get; internal set; }

    /// <summary>Extra-cards offers shown.</summary>
    public int Offers { get; internal set; }

    /// <summary>Extra cards paid for.</summary>
    public int Purchases { get; internal set; }

    /// <summary>Attempts that replay a level right after it was lost or refused.</summary>
    public int Retries { get; internal set; }

    /// <summary>Looks bought in the shop (random taps reach it from the level selection).</summary>
    public int ShopPurchases { get; internal set; }

    /// <summary>Bonus chests that paid out to the end.</summary>
    public int ChestPayouts { get; internal set; }

    public override string ToString() =>
        $"wins={Wins} losses={Losses} offers={Offers} purchases={Purchases} retries={Retries} chestPayouts={ChestPayouts} shopPurchases={ShopPurchases}";
}
