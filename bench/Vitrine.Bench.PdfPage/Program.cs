// The PDF benchmark's page renderer, started once per timed run: Vitrine.Bench.PdfPage FILE
if (args.Length != 1)
{
    Console.Error.WriteLine("Usage : Vitrine.Bench.PdfPage FICHIER.pdf");
    return 2;
}
Vitrine.Bench.PdfPage.FirstPage.OpenAndRender(args[0]);
return 0;
