/*
 * Targets come from the command line, or from a content folder looked up from the current
 * directory when none is named. Each document goes through ContentFormatter.Format, and the result
 * is compared with the text read, so a document already in form is not rewritten. The exit code is
 * 2 with no folder to work on, 1 after a failure or when --check finds changes, otherwise 0.
 */
using Lumora.Engine.Content;
using Lumora.Tools.ContentFormat;

// Formats every content document in place, or with --check only lists those not in content form.
// Usage: dotnet run --project tools/Lumora.ContentFormat -- [--check] [content folder or file ...]
var check = args.Contains("--check");
var targets = args.Where(a => a != "--check").ToList();
if (targets.Count == 0)
{
    var content = ContentRoot.FindInRepository(Directory.GetCurrentDirectory());
    if (content is null)
    {
        Console.Error.WriteLine("no content folder found above " + Directory.GetCurrentDirectory() + "; name one");
        return 2;
    }
    targets.Add(content);
}

var failed = 0;
var changed = 0;
// A missing target counts as a failure, so the exit code is 1, yet the remaining targets are still
// processed.
foreach (var missing in targets.Where(t => !File.Exists(t) && !Directory.Exists(t)))
{
    Console.Error.WriteLine(missing + ": no such file or folder");
    failed++;
}
foreach (var file in targets.SelectMany(ContentFiles.Documents))
{
    var text = File.ReadAllText(file);
    string formatted;
    try
    {
        formatted = ContentFormatter.Format(text);
    }
    catch (FormatException e)
    {
        Console.Error.WriteLine(file + ": " + e.Message + " (left as it is)");
        failed++;
        continue;
    }
    if (formatted == text) continue;
    changed++;
    if (check) Console.WriteLine(file + ": not in content form");
    else
    {
        File.WriteAllText(file, formatted);
        Console.WriteLine(file + ": formatted");
    }
}
Console.WriteLine(check ? $"{changed} document(s) to format, {failed} broken" : $"{changed} document(s) formatted, {failed} broken");
return failed > 0 || (check && changed > 0) ? 1 : 0;
