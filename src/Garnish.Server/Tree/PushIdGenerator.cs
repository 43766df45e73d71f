using System.Security.Cryptography;

namespace Garnish.Server.Tree;

/// <summary>New child keys that sort by creation time: 8 characters of milliseconds then 12 random ones,
/// in an alphabet whose characters are in ASCII order. Keys made in the same millisecond count up.</summary>
internal sealed class PushIdGenerator(TimeProvider clock)
{
    private const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    private readonly Lock gate = new();
    private readonly int[] lastRandom = new int[12];
    private long lastMs = -1;

    public string Next()
    {
        var ms = clock.GetUtcNow().ToUnixTimeMilliseconds();
        Span<char> key = stackalloc char[20];
        lock (gate)
        {
            if (ms <= lastMs)
            {
                ms = lastMs;
                var i = 11;
                for (; i >= 0 && lastRandom[i] == 63; i--)
                    lastRandom[i] = 0;
                if (i < 0)
                    ms = ++lastMs; // 64^12 keys in one millisecond: move on to the next one
                else
                    lastRandom[i]++;
            }
            else
            {
                for (var i = 0; i < 12; i++)
                    lastRandom[i] = RandomNumberGenerator.GetInt32(64);
            }
            lastMs = ms;
            for (var i = 7; i >= 0; i--, ms /= 64)
                key[i] = Alphabet[(int)(ms % 64)];
            for (var i = 0; i < 12; i++)
                key[8 + i] = Alphabet[lastRandom[i]];
        }
        return new string(key);
    }
}
