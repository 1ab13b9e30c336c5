/*
 * Builds the TemplateCatalog from the "shooters" and "targets" objects of one JSON file, with each
 * property name as the template's name. A template goes into its dictionary only when its values
 * are present and in range; otherwise its name goes into BrokenNames, a set both sections share.
 * ThemesReader uses that set to keep quiet about kinds whose template has already been reported.
 * If the file or its root cannot be opened, the catalog comes back empty.
 */
using System.Text.Json;

namespace Game.Assets;

/// <summary>Reads templates.json: the shooter and target templates the themes map kinds to.</summary>
internal sealed class TemplatesReader : AssetKindReader
{
    public TemplatesReader(string directory, ProblemList problems) : base(directory, problems)
    {
    }

    public TemplateCatalog Read()
    {
        const string file = GameAssets.TemplatesFile;
        var catalog = new TemplateCatalog();
        using var doc = Open(file, required: true);
        if (doc == null) return catalog;
        var root = ObjectReader.Open(doc.RootElement, file, "$", _problems);
        if (root == null) return catalog;
        if (root.Required("shooters", JsonValueKind.Object) is { } shooters)
        {
            foreach (var p in shooters.EnumerateObject())
            {
                var o = ObjectReader.Open(p.Value, file, "shooters." + p.Name, _problems);
                if (o == null) { catalog.BrokenNames.Add(p.Name); continue; }
                var fireRate = o.Number("fireRate", null);
                var ammo = o.Integer("ammo", null);
                // A template without a strategy gets FirstColumn.
                var strategyText = o.String("strategy", required: false) ?? nameof(TargetingKind.FirstColumn);
                o.ReportUnknownKeys();
                // Null stands for a value that is missing or unreadable. The range patterns below
                // do not match null, so such a value gets no second message about its range.
                var ok = fireRate != null && ammo != null;
                if (fireRate is <= 0 or > AssetLimits.MaxFireRate) { o.Problem("fireRate", $"must be a positive number of seconds between shots, at most {AssetLimits.MaxFireRate}"); ok = false; }
                if (ammo is <= 0 or > AssetLimits.MaxAmmo) { o.Problem("ammo", $"must be at least 1 and at most {AssetLimits.MaxAmmo}"); ok = false; }
                // TryParse also accepts numbers, so "7" would parse to a value with no name;
                // IsDefined turns it down. Case matters: "firstColumn" is refused.
                if (!Enum.TryParse<TargetingKind>(strategyText, ignoreCase: false, out var strategy) || !Enum.IsDefined(strategy))
                {
                    o.Problem("strategy", $"must be one of {string.Join(", ", Enum.GetNames<TargetingKind>())}, found \"{strategyText}\"");
                    ok = false;
                }
                // Assigning through the indexer means that a name written twice keeps its last
                // valid template instead of throwing.
                if (ok) catalog.Shooters[p.Name] = new ShooterTemplateData(p.Name, fireRate!.Value, ammo!.Value, strategy);
                else catalog.BrokenNames.Add(p.Name);
            }
        }
        if (root.Required("targets", JsonValueKind.Object) is { } targets)
        {
            foreach (var p in targets.EnumerateObject())
            {
                var o = ObjectReader.Open(p.Value, file, "targets." + p.Name, _problems);
                if (o == null) { catalog.BrokenNames.Add(p.Name); continue; }
                var health = o.Integer("health", null);
                var helmet = o.Boolean("helmet", false);
                o.ReportUnknownKeys();
                // Clearing health lets the one null test below cover both an unreadable and an
                // out-of-range value.
                if (health is <= 0 or > AssetLimits.MaxHealth) { o.Problem("health", $"must be at least 1 and at most {AssetLimits.MaxHealth}"); health = null; }
                if (health != null && helmet != null) catalog.Targets[p.Name] = new TargetTemplateData(p.Name, health.Value, helmet.Value);
                else catalog.BrokenNames.Add(p.Name);
            }
        }
        root.ReportUnknownKeys();
        return catalog;
    }
}
