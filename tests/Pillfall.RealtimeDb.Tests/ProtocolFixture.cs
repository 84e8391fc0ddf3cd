namespace Pillfall.RealtimeDb.Tests;

/// <summary>Open, read-only, locked and validated areas, with data to query, and a small body limit.</summary>
public sealed class ProtocolFixture : ServerFixture
{
    public const int BodyLimit = 4096;

    protected override string Rules => """
        {
          "rules": {
            "open": {
              ".read": true,
              ".write": true,
              "q": { ".indexOn": ["h", "n/q"] },
              "v": { ".indexOn": ".value" }
            },
            "readonly": { ".read": true },
            "locked": { ".read": false, ".write": false },
            "checked": {
              ".read": true,
              "$id": {
                ".write": true,
                ".validate": "newData.hasChildren(['a'])",
                "a": { ".validate": "newData.isNumber() && newData.val() < 10" },
                "s": { ".validate": "newData.isString() && newData.val().length <= 3 && $id != 'nos'" },
                "$other": { ".validate": false }
              }
            }
          }
        }
        """;

    protected override string Seed => """
        {
          "open": {
            "q": {
              "a": { "h": 3, "n": "x" }, "b": { "h": 1 }, "c": { "h": 2 }, "d": { "n": "y" },
              "10": { "h": 5 }, "2": { "h": 5 }, "e": { "h": "s" }, "f": { "h": true },
              "g": { "h": { "x": 1 } }, "i": { "h": false }
            },
            "k": { "z": 1, "-1": 2, "01": 3, "1": 4, "a": 5 },
            "v": { "p": 3, "q": "x", "r": true, "s": 1.5, "t": false, "u": { "w": 1 } },
            "arr": ["a", "b", null, "d"],
            "sparse": { "0": "a", "5": "b" },
            "text": "he said \"hi\"\n",
            "num": 1e20
          },
          "readonly": { "x": 1 },
          "locked": { "secret": 1 }
        }
        """;

    protected override void Configure(RealtimeDbOptions options) => options.MaxRequestBodyBytes = BodyLimit;
}
