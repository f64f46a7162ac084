/*
 * Measures the catalogue's cars in index order, then prints the table and, if asked, writes the
 * JSON report. A data file error in one car ends the run with code 1 before any table is printed.
 * The table comes before the report, so a failed write still leaves it on the console.
 */
using System.Text.Json;
using Kestro.Content.Cars;
using Kestro.Content.Cars.Sheet;
using Kestro.Content.Data;

namespace Kestro.App;

/// <summary>--car-sheet: every car of the roster through the same tests, printed as a table and, with --report, written
/// into the report as "cars".</summary>
public static class CarSheetRun
{
    public static int Run(CommandLine cl)
    {
        var rows = new List<CarSheetResult>();
        try
        {
            for (var i = 0; i < CarCatalog.Count; i++)
            {
                // The lambda captures a variable, not its value; sharing i would tie every factory
                // to the moving loop counter.
                var index = i;
                rows.Add(CarSheet.Measure(CarCatalog.Tunings[i], () => CarCatalog.Build(index).Object));
            }
        }
        catch (DataFileException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
        Console.Write(CarSheet.Format(rows));
        if (cl.ReportPath is null) return 0;
        try
        {
            // Made absolute first, so a bare file name also yields a folder to create.
            var full = Path.GetFullPath(cl.ReportPath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var report = new Dictionary<string, object?> { ["cars"] = CarSheet.ToReport(rows) };
            File.WriteAllText(full, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot write the report '{cl.ReportPath}': {e.Message}");
            return 1;
        }
    }
}
