namespace Spotless.Game.Economy;

/// <summary>The kind of an equipment store item.</summary>
public enum MarketState
{
    Hose = 0,
    Shoes = 1,
    Tank = 2,
}
