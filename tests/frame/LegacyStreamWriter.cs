using System.Text;

namespace Quorvel.Tests.Frame;

/// <summary>
/// Writes the older save format for tests: a binary serialization stream whose root is a class
/// record ("ClassWithMembersAndTypes") with primitive and string members.
/// </summary>
internal static class LegacyStreamWriter
{
    public static byte[] ClassRecord(string className, params (string Name, object Value)[] members)
    {
        using var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer, Encoding.UTF8);
        w.Write((byte)0); // stream header
        w.Write(1);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        w.Write((byte)12); // binary library
        w.Write(2);
        w.Write("Assembly-Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null");
        w.Write((byte)5); // class with members and types
        w.Write(1); // object id
        w.Write(className);
        w.Write(members.Length);
        foreach (var (name, _) in members)
        {
            w.Write(name);
        }

        foreach (var (_, value) in members)
        {
            w.Write((byte)(value is string ? 1 : 0)); // binary type: string or primitive
        }

        foreach (var (_, value) in members)
        {
            switch (value)
            {
                case bool:
                    w.Write((byte)1);
                    break;
                case int:
                    w.Write((byte)8);
                    break;
                case long:
                    w.Write((byte)9);
                    break;
            }
        }

        w.Write(2); // library id
        int nextId = 10;
        foreach (var (_, value) in members)
        {
            switch (value)
            {
                case bool b:
                    w.Write(b);
                    break;
                case int i:
                    w.Write(i);
                    break;
                case long l:
                    w.Write(l);
                    break;
                case string s:
                    w.Write((byte)6);
                    w.Write(nextId++);
                    w.Write(s);
                    break;
            }
        }

        w.Write((byte)11); // message end
        w.Flush();
        return buffer.ToArray();
    }
}
