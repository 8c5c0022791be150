// Benchmarks: dotnet run -c Release --project bench/Vitrine.Bench -- NAME
var name = args.Length > 0 ? args[0] : "";
switch (name)
{
    case "engine": Vitrine.Bench.Engine.FrameLoopBench.Run(); break;
    case "catalogue": return Vitrine.Bench.Catalogue.CatalogueBench.Run();
    case "pdf": return Vitrine.Bench.Pdf.PdfBench.Run();
    case "startup": return Vitrine.Bench.Startup.StartupBench.Run();
    case "sync": return Vitrine.Bench.Sync.SyncBench.Run();
    case "search": return Vitrine.Bench.Search.SearchBench.Run();
    case "favourites": return Vitrine.Bench.Favourites.FavouritesBench.Run();
    case "window": return Vitrine.Bench.Window.FrameBench.Run();
    case "video": return Vitrine.Bench.Video.VideoBench.Run();
    case "server-events": return await Vitrine.Bench.Server.ServerEventsBench.RunAsync(args[1..]);
    case "server-stores": return await Vitrine.Bench.Server.StoresBench.RunAsync(args[1..]);
    case "dashboard": return await Vitrine.Bench.Server.DashboardBench.RunAsync(args[1..]);
    default:
        Console.Error.WriteLine("Usage : Vitrine.Bench engine | catalogue | pdf | startup | sync | search | favourites | window | video | server-events [SECONDES] [CLIENTS] | server-stores [SECONDES] | dashboard [ÉVÉNEMENTS]");
        return 2;
}
return 0;
