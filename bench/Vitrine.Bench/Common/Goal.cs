namespace Vitrine.Bench.Common;

/// <summary>
/// How every benchmark states a result: what was measured, the goal, and whether it was met, on one line
/// that a reader sees and a second line, marked, that <see cref="AllBench"/> gathers into its table.
/// </summary>
public static class Goal
{
    public const string Marker = "@@goal";

    /// <returns><paramref name="met"/>, so that a benchmark can add its results up.</returns>
    public static bool Report(string figure, string measured, string goal, bool met)
    {
        Console.WriteLine($"  {figure} : {measured} ; objectif {goal} : {(met ? "atteint" : "NON ATTEINT")}");
        Console.WriteLine($"{Marker}\t{figure}\t{measured}\t{goal}\t{(met ? "oui" : "non")}");
        return met;
    }

    /// <summary>A figure kept for the record, without a goal.</summary>
    public static void Note(string figure, string measured)
    {
        Console.WriteLine($"  {figure} : {measured}");
        Console.WriteLine($"{Marker}\t{figure}\t{measured}\t—\t—");
    }
}
