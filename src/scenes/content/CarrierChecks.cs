namespace TopCover.Scenes.Content;

/// <summary>
/// Carriers that carry themselves, directly or through other types: the carried type's template is built with
/// the carrier's, so such a loop would build templates without end. Reading the balance already refuses a
/// carrier without "carries" and a "carries" of an unknown type.
/// </summary>
internal static class CarrierChecks
{
    public static void Check(GameBalance balance, List<ContentValidator.Problem> problems)
    {
        var file = balance.PathOf(GameBalance.BalanceFolder, "units.json");
        var reported = new HashSet<string>(StringComparer.Ordinal);
        var chain = new List<string>();
        foreach (var (name, _) in balance.Units)
        {
            if (reported.Contains(name))
                continue;
            chain.Clear();
            var current = name;
            while (current != null && !chain.Contains(current))
            {
                chain.Add(current);
                current = balance.Units[current].Carries;
            }
            // Only the type the chain returns to is in the loop; a type that merely leads into it is fine.
            if (current != name)
                continue;
            foreach (var member in chain)
                reported.Add(member);
            problems.Add(new(file, $"units[{name}].carries", $"leads back to \"{name}\" ({string.Join(" → ", chain)} → {name}); a carrier cannot carry itself, not even through other types"));
        }
    }
}
