/*
 * Checks that KeptText returns the same string object while its parts are unchanged and the right
 * text once a part differs, and that KeptText.Of runs its maker once for a key and then serves the
 * text from the dictionary.
 */
using System.Collections.Concurrent;
using Quillbrook.Common;

namespace Quillbrook.Tests.common;

public sealed class KeptTextTests
{
    [Fact]
    public void The_same_parts_give_the_kept_text_and_any_changed_part_a_new_one()
    {
        var made = 0;
        var text = new KeptText(static (name, a, b) => name + " " + a + " " + b);
        var first = text.Get("inter", 1, 2);
        Assert.Equal("inter 1 2", first);
        Assert.Same(first, text.Get("inter", 1, 2));
        Assert.Equal("inter 1 3", text.Get("inter", 1, 3));
        Assert.Equal("inter 0 3", text.Get("inter", 0, 3));
        Assert.Equal("banner 0 3", text.Get("banner", 0, 3));
        // Compares by value, not by reference: going back to earlier parts must give the right
        // text, but need not give the first object.
        Assert.Equal("inter 1 2", text.Get("inter", 1, 2));

        var kept = new ConcurrentDictionary<string, string>();
        var key = KeptText.Of(kept, "id", k => { made++; return "cap_" + k; });
        Assert.Equal("cap_id", key);
        Assert.Same(key, KeptText.Of(kept, "id", k => { made++; return "cap_" + k; }));
        Assert.Equal(1, made);
    }
}
