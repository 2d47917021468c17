using System.Diagnostics;
using Tessel.Harness;
using var play = new Autoplay(1);
var sw = Stopwatch.StartNew();
foreach (var a in args)
{
    var r = new LineSearch(play).Search(int.Parse(a));
    Console.WriteLine($"{r.level} proven={r.proven} turns={r.line.Length} stars={r.stars} volleys={r.volleys} {r.note} {sw.ElapsedMilliseconds}ms");
}
