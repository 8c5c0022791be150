// Benchmarks: dotnet run -c Release --project bench/Vitrine.Bench -- NAME
var name = args.Length > 0 ? args[0] : "";
switch (name)
{
    case "engine": Vitrine.Bench.Engine.FrameLoopBench.Run(); break;
    default:
        Console.Error.WriteLine("Usage : Vitrine.Bench engine");
        return 2;
}
return 0;
