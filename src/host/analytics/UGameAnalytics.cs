/*
 * Keeps the game-economy calls available to their callers while nothing is sent or stored. Each
 * method ignores its arguments and goes straight to Retired.Report, so the overloads differ only
 * in the arguments they accept, such as a number or an enum for the source.
 */
namespace Lumwick.Orvu.Product;

/// <summary>The game-economy events, which are no longer recorded. Each call only reports that it is obsolete.</summary>
public sealed class UGameAnalytics
{
    public void Pay(double cash, int source, double coin) => Retired.Report();

    public void Pay(double cash, int source, string item, int amount, double price) => Retired.Report();

    public void Buy(string item, int amount, double price) => Retired.Report();

    public void Use(string item, int amount, double price) => Retired.Report();

    public void StartLevel(string level) => Retired.Report();

    public void FinishLevel(string level) => Retired.Report();

    public void FailLevel(string level) => Retired.Report();

    public void SetUserLevel(int level) => Retired.Report();

    public void Bonus(double coin, int source) => Retired.Report();

    public void Bonus(double coin, Enum source) => Retired.Report();

    public void Bonus(string item, int amount, double price, int source) => Retired.Report();

    public void Bonus(string item, int amount, double price, Enum source) => Retired.Report();
}
