// Benchmarks: dotnet run -c Release --project bench/Vitrine.Bench -- NAME (or "all": every one, and the table)
// The benchmarks drive Linux tools (xvfb-run, nginx, wrk, curl, pdftoppm) and run on Linux only.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]

// With no argument the name is empty, which matches no case, so the run ends in the default branch
// with the usage and exit code 2.
var name = args.Length > 0 ? args[0] : "";
// The match is exact and case-sensitive. A case either returns its benchmark's result as the
// process exit code or breaks to the final return.
switch (name)
{
    // The slice drops the benchmark's name. With "all" alone it is an empty array, not an error,
    // so the callee sees zero arguments.
    case "all": return Vitrine.Bench.Common.AllBench.Run(args[1..]);
    // Nothing is taken from this call, so the exit code is 0 whatever it measures, unless it
    // throws.
    case "engine": Vitrine.Bench.Engine.FrameLoopBench.Run(); break;
    case "catalogue": return Vitrine.Bench.Catalogue.CatalogueBench.Run();
    case "scale": return Vitrine.Bench.Catalogue.ScaleBench.Run();
    case "thumbnails": return Vitrine.Bench.Catalogue.ThumbnailCacheBench.Run();
    // Both arguments must be there: a missing one throws an index error instead of showing the
    // usage. The usage line leaves this name out, as it does the other "-child" names and
    // "empty-window".
    case "scale-child": return Vitrine.Bench.Catalogue.ScaleBench.RunChild(args[1], args[2]);
    case "pdf": return Vitrine.Bench.Pdf.PdfBench.Run();
    case "pdf-click": return Vitrine.Bench.Pdf.PdfClickBench.Run();
    case "pdf-click-child": return Vitrine.Bench.Pdf.PdfClickBench.RunChild();
    case "home": return Vitrine.Bench.Home.HomeBench.Run();
    case "startup": return Vitrine.Bench.Startup.StartupBench.Run();
    case "empty-window": return Vitrine.Bench.Startup.StartupBench.EmptyWindow();
    case "scenario": return Vitrine.Bench.Scenario.ScenarioBench.Run();
    case "sync-child": return Vitrine.Bench.Sync.SyncBench.RunChild(args[1]);
    case "sync": return Vitrine.Bench.Sync.SyncBench.Run();
    case "sync-small": return Vitrine.Bench.Sync.SyncBench.RunSmall();
    case "sync-walk": return Vitrine.Bench.Sync.HashedWalkBench.RunAlone();
    case "sync-resume": return Vitrine.Bench.Sync.ResumeBench.Run();
    case "search": return Vitrine.Bench.Search.SearchBench.Run();
    case "search-text": return Vitrine.Bench.TextSearch.TextSearchBench.Run();
    // The flag is true for the exact word "windowed" and false for any other word, but a word must
    // be given.
    case "search-text-child": return Vitrine.Bench.TextSearch.TextSearchBench.RunChild(args[1], args[2] == "windowed");
    case "favourites": return Vitrine.Bench.Favourites.FavouritesBench.Run();
    case "outbox": return Vitrine.Bench.Outbox.OutboxBench.Run();
    case "window": return Vitrine.Bench.Window.FrameBench.Run();
    case "video": return Vitrine.Bench.Video.VideoBench.Run();
    case "idle": return Vitrine.Bench.Window.IdleBench.Run();
    case "category-window": return Vitrine.Bench.Window.CategoryOpenBench.Run();
    case "server": return Vitrine.Bench.Server.ServerBench.Run(args[1..]);
    case "document": return Vitrine.Bench.Server.DocumentBench.Run(args[1..]);
    case "server-events": return await Vitrine.Bench.Server.ServerEventsBench.RunAsync(args[1..]);
    case "server-stores": return await Vitrine.Bench.Server.StoresBench.RunAsync(args[1..]);
    // The rest of the command line goes along, so "dashboard 50000" hands over one argument, read
    // there as the number of events.
    case "dashboard": return await Vitrine.Bench.Server.DashboardBench.RunAsync(args[1..]);
    case "server-list": return await Vitrine.Bench.Server.FileListBench.RunAsync(args[1..]);
    case "share-mail": return await Vitrine.Bench.Server.ShareMailBench.RunAsync();
    // Exit code 2 keeps an unknown name apart from the 1 that benchmarks such as the dashboard
    // return for a missed goal.
    default:
        Console.Error.WriteLine("Usage : Vitrine.Bench all [FICHIER] | engine | catalogue | scale | thumbnails | pdf | pdf-click | home | startup | scenario | sync | sync-small | sync-walk | sync-resume | search | search-text | favourites | outbox | window | idle | category-window | video | server [SECONDES] | document [SECONDES] | server-events [SECONDES] [CLIENTS] | server-stores [SECONDES] | dashboard [ÉVÉNEMENTS] | server-list [FICHIERS] | share-mail");
        return 2;
}
// Reached from "engine" alone, the one case that breaks.
return 0;
