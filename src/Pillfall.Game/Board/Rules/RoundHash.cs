using System.Security.Cryptography;
using Pillfall.Game.Board;

namespace Pillfall.Game.Board.Rules;

/// <summary>
/// SHA-256 over everything a round's rules read: every cell (kind, colour, single, where its other half is), both
/// pills, score, viruses, chain, tick and clock state. Replays and tests compare rounds by it.
/// </summary>
public static class RoundHash
{
    /// <summary>The round's digest as it stands, in upper-case hex: the same on every run and machine.</summary>
    public static string Of(Round round)
    {
        using var data = new MemoryStream();
        using (var w = new BinaryWriter(data))
        {
            w.Write(round.Width);
            w.Write(round.Height);
            w.Write(round.Level);
            w.Write((int)round.Difficulty);
            for (var x = 0; x < round.Width; x++)
                for (var y = 0; y < round.Height; y++)
                {
                    var p = round.PieceAt(x, y);
                    if (p is null)
                    {
                        w.Write((byte)0);
                        continue;
                    }
                    w.Write((byte)(p.IsVirus ? 1 : p.Single ? 3 : 2));
                    w.Write((int)p.Color);
                    var mate = (IBoardPiece)p;
                    w.Write(mate.Partner is { } q ? q.Cell.X - x : 0);
                    w.Write(mate.Partner is { } r ? r.Cell.Y - y : 0);
                }
            WritePill(w, round.Active);
            WritePill(w, round.Next);
            w.Write(round.Score);
            w.Write(round.VirusesLeft);
            w.Write(round.VirusesToPlace);
            w.Write(round.ChainStep);
            w.Write(round.TickRateMillis);
            w.Write(round.LastTick);
            w.Write(round.LoosePillsFalling);
            w.Write(round.TotalTime);
            w.Write(round.Running);
            w.Write(round.IsOver);
            w.Write(round.IsWon);
        }
        return Convert.ToHexString(SHA256.HashData(data.ToArray()));
    }

    private static void WritePill(BinaryWriter w, PillMotion? pill)
    {
        w.Write(pill is not null);
        if (pill is null) return;
        foreach (var half in new[] { pill.Main, pill.Secondary })
        {
            w.Write((int)half.Color);
            w.Write(half.X);
            w.Write(half.Y);
        }
        w.Write((int)pill.Position);
        w.Write(pill.Controllable);
        w.Write(pill.MovesDuringHold);
        w.Write(pill.LastDownPress);
        w.Write(pill.LastSidewaysPress);
    }
}
