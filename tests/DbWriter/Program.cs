using Engine;
using GameFramework;

// Usage: DbWriter PERSISTENT_DIR. Prints each row id once its insert has committed.
AppFolders.PersistentFolder = args[0];
EngineLog.WriteToConsole = false;
var db = new LocalDB();
db.Init();
if (!db.OpenDB("crash")) return 1;
db.ExecuteSql("CREATE TABLE IF NOT EXISTS rows (id INTEGER PRIMARY KEY, payload TEXT)")?.Dispose();
var payload = new string('x', 2000);
for (var id = 1; ; id++)
{
    using (var reader = db.ExecuteSql($"INSERT INTO rows VALUES({id}, '{payload}')")) { }
    Console.Out.WriteLine(id);
    Console.Out.Flush();
}
