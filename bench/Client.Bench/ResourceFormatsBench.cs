/*
 * Times decryption, table reading and ini parsing on inputs that Setup makes once in memory, so no
 * file access is measured, and each benchmark returns a value drawn from its result.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using ZORizadizav;

namespace Client.Bench;

/// <summary>The costs start-up pays: deciphering a script bundle and reading the built-in tables.</summary>
[MemoryDiagnoser]
public class ResourceFormatsBench
{
    byte[] cipher = null!;
    string table = null!;
    string ini = null!;

    [GlobalSetup]
    public void Setup()
    {
        // 1 << 20 is 1,048,576 bytes, and the fixed seed makes them the same in each run.
        var plain = new byte[1 << 20];
        new Random(1).NextBytes(plain);
        cipher = AETXX.Encrypt(plain, ScriptCipherSettings.DefaultKey)!;

        // Two heading rows, types and then names, come before the data; the row for i = 3 holds 3,
        // name_3, 1.5 and the note.
        var text = new StringBuilder("int\tstring\tfloat\tstring\r\nID\tName\tValue\tNote\r\n");
        for (int i = 0; i < 5000; i++) text.Append(i).Append("\tname_").Append(i).Append('\t').Append(i * 0.5).Append("\tsome note text\r\n");
        table = text.ToString();

        var iniText = new StringBuilder();
        for (int s = 0; s < 20; s++)
        {
            iniText.Append("[Section").Append(s).Append("]\n");
            for (int k = 0; k < 50; k++) iniText.Append("key").Append(k).Append(" = value ").Append(k).Append(" # note\n");
        }
        ini = iniText.ToString();
    }

    [Benchmark]
    public int Decipher1MiB() => AETXX.Decrypt(cipher, ScriptCipherSettings.DefaultKey)!.Length;

    [Benchmark]
    public int ReadTable5000RowsAndSumIds()
    {
        var tab = TabFile.LoadFromString(table)!;
        // Ids 0 to 4999 add up to 12,497,500, well within an int.
        int sum = 0;
        foreach (var row in tab) sum += row.GetInteger("ID");
        return sum;
    }

    [Benchmark]
    public int ParseIni1000Keys()
    {
        var file = new IniFile();
        file.Parse(ini);
        return file.IniConfigDic.Count;
    }
}
