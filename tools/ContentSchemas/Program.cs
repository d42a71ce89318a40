/*
 * Regenerates the content schemas inside the repository and rewrites a file only when its text
 * differs, exiting with 0 even when files changed.
 */
using _Drenvik_.Content;

// Reads the repository's own content folder (not a copy beside a build), so the result can be committed.
var repository = AppContext.BaseDirectory;
// Climbs from the program's folder towards the root, where GetDirectoryName returns null and ends
// the loop.
while (repository is not null && !File.Exists(Path.Combine(repository, "Drenvik.slnx")))
    repository = Path.GetDirectoryName(repository);
if (repository is null)
{
    Console.Error.WriteLine("content-schemas: run from inside the repository (no Drenvik.slnx above the program).");
    return 2;
}
var content = Path.Combine(repository, "content");
var folder = Path.Combine(content, ContentSchemas.Folder);
Directory.CreateDirectory(folder);
int changed = 0;
foreach (var (file, text) in ContentSchemas.Generate(content))
{
    var path = Path.Combine(folder, file);
    // Skipping identical text leaves the file untouched and out of the changed count.
    if (File.Exists(path) && File.ReadAllText(path) == text) continue;
    File.WriteAllText(path, text);
    Console.WriteLine("written: " + Path.GetRelativePath(repository, path));
    changed++;
}
if (changed == 0) Console.WriteLine("content/Schemas is up to date.");
return 0;
