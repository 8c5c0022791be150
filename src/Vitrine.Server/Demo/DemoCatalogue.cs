/*
 * Holds the demo's catalogue as a tree written out in code: branches, nested categories and their
 * items. DemoContent.Write calls Create once and hands the same branches to DemoFiles, which
 * produces the files, and to DemoDocuments, which writes data.xml. Titles are keys as well as
 * labels: DemoContent indexes all items by title, so a duplicate makes it throw, and so does
 * renaming an item that a user's personal selection still names. The order written here is the
 * order in data.xml, and editing a title changes the data version computed from that document.
 */
namespace Vitrine.Server.Demo;

/// <summary>
/// The demo catalogue of Thermévia, a fictional maker of heating equipment. "Orvanne" is the branch that
/// the home shortcuts open; every category name is unique, since it becomes a node name.
/// </summary>
internal static class DemoCatalogue
{
    /// <summary>
    /// The titles below spell the name out, so they do not follow a change of this constant.
    /// </summary>
    public const string Company = "Thermévia";

    public static IReadOnlyList<DemoBranch> Create()
    {
        // One factory makes all the items. Its calls run in the order written, a category's own
        // items before those of its subcategories, so inserting an item shifts the place of all
        // that follow.
        var items = new ItemFactory();
        return [Orvanne(items), Solvea(items), Ambreo(items), Services(items), Regulation(items)];
    }

    /// <summary>
    /// The last two arguments apply to the whole branch: the comma-separated list becomes the auth
    /// attribute of its top category, and the motif picks the scenes drawn for its items. Dates are
    /// text with the day first, as "20/01/2025" shows. Titles are plain text, so the "&amp;" in one
    /// of them is left for the XML writer to escape.
    /// </summary>
    private static DemoBranch Orvanne(ItemFactory f) => new(Category("Orvanne", "Chaudières gaz à condensation",
        [f.Pdf("Catalogue Orvanne 2025", "06/01/2025"), f.Pdf("Tarif public Orvanne 2025", "06/01/2025")],
        Category("Orvanne Murale", "Chaudières murales de 25 à 35 kW",
            [f.Pdf("Brochure Orvanne Murale", "13/01/2025"), f.Video("Orvanne Murale en vidéo", "20/01/2025", ItemFactory.VideoFile),
             f.Image("Orvanne Murale en situation", "20/01/2025")],
            Category("Orvanne Murale 25 kW", "Pour les maisons jusqu'à 120 m²",
                [f.Pdf("Fiche technique Orvanne Murale 25 kW", "13/01/2025"),
                 f.Pdf("Notice d'installation Orvanne Murale 25 kW", "03/02/2025"),
                 f.Image("Raccordements Orvanne Murale 25 kW", "03/02/2025")]),
            Category("Orvanne Murale 35 kW", "Pour les grandes maisons et les petits collectifs",
                [f.Pdf("Fiche technique Orvanne Murale 35 kW", "13/01/2025"),
                 f.Pdf("Guide d'installation & de mise en service 35 kW", "10/02/2025")])),
        Category("Orvanne Sol", "Chaudières au sol avec ballon intégré",
            [f.Pdf("Brochure Orvanne Sol", "27/01/2025"), f.Image("Orvanne Sol Duo en chaufferie", "27/01/2025")],
            Category("Orvanne Sol Duo", "Chauffage et eau chaude sanitaire, ballon de 130 litres",
                [f.Pdf("Fiche technique Orvanne Sol Duo 30 kW", "27/01/2025"),
                 f.Pdf("Schémas hydrauliques Orvanne Sol Duo", "17/02/2025"),
                 f.Image("Orvanne Sol Duo : tableau de commande", "17/02/2025")]))),
        "commercial,technique", Motif.Boiler);

    /// <summary>
    /// A video names its clip. That name must be among ItemFactory.Clips, because DemoFiles copies
    /// clips from there and draws files only for PDFs and images. Depth may vary: "Solvéa Hybride"
    /// holds its items directly while "Solvéa Air-Eau" divides again, which the recursive readers
    /// of the tree accept.
    /// </summary>
    private static DemoBranch Solvea(ItemFactory f) => new(Category("Solvéa", "Pompes à chaleur air-eau et hybrides",
        [f.Pdf("Catalogue Solvéa 2025", "08/01/2025"), f.Video("Solvéa : le confort en toute saison", "22/01/2025", "presentation-solvea.mp4")],
        Category("Solvéa Air-Eau", "Pompes à chaleur pour le chauffage central",
            [f.Pdf("Brochure Solvéa Air-Eau", "15/01/2025")],
            Category("Solvéa Monobloc", "Un seul module extérieur, sans manipulation de fluide",
                [f.Pdf("Fiche technique Solvéa Monobloc 8 kW", "15/01/2025"),
                 f.Pdf("Notice d'installation Solvéa Monobloc", "05/02/2025"),
                 f.Image("Unité extérieure Solvéa Monobloc", "05/02/2025")]),
            Category("Solvéa Bibloc", "Module intérieur et unité extérieure séparés",
                [f.Pdf("Fiche technique Solvéa Bibloc 11 kW", "15/01/2025"),
                 f.Pdf("Notice d'utilisation Solvéa Bibloc", "12/02/2025")])),
        Category("Solvéa Hybride", "Pompe à chaleur et chaudière dans un même système",
            [f.Pdf("Argumentaire Solvéa Hybride", "29/01/2025"),
             f.Image("Solvéa Hybride : module intérieur", "29/01/2025")])),
        "commercial", Motif.HeatPump);

    /// <summary>
    /// Item kinds can be mixed in any order within a category: each item carries its own type, and
    /// the list's order is kept in data.xml.
    /// </summary>
    private static DemoBranch Ambreo(ItemFactory f) => new(Category("Ambréo", "Radiateurs et plancher chauffant",
        [f.Pdf("Catalogue Ambréo 2025", "10/01/2025")],
        Category("Radiateurs Ambréo", "Radiateurs acier à eau chaude",
            [f.Pdf("Gamme radiateurs acier Ambréo", "10/01/2025"), f.Image("Radiateur Ambréo Design blanc", "24/01/2025"),
             f.Video("Ambréo : la chaleur douce en vidéo", "24/01/2025", "presentation-ambreo.mp4"),
             f.Pdf("Tableau des puissances Ambréo", "24/01/2025")]),
        Category("Plancher chauffant Ambréo", "Plancher basse température pour le neuf et la rénovation",
            [f.Pdf("Guide de pose du plancher chauffant", "31/01/2025"),
             f.Image("Collecteur de plancher chauffant", "31/01/2025")])),
        "technique", Motif.Radiator);

    /// <summary>
    /// Pictures follow the branch and not the product named: "Vue éclatée Orvanne Murale" is drawn
    /// with Motif.Service because it stands here.
    /// </summary>
    private static DemoBranch Services(ItemFactory f) => new(Category("Services et SAV", "Entretien, pièces détachées et assistance",
        [f.Video("Entretien annuel : les gestes clés", "04/02/2025", "presentation-services.mp4")],
        Category("Contrats d'entretien", "Les contrats Sérénité pour les particuliers et les syndics",
            [f.Pdf("Contrat Sérénité : conditions générales", "02/01/2025"),
             f.Pdf("Grille tarifaire des contrats 2025", "02/01/2025")]),
        Category("Pièces détachées", "Références et vues éclatées",
            [f.Pdf("Vue éclatée Orvanne Murale", "14/02/2025"), f.Image("Kit de maintenance Orvanne", "14/02/2025")])),
        "technique,direction", Motif.Service);

    /// <summary>
    /// All items sit directly in the branch's own category, so the path that DemoFiles.Walk gives
    /// them is the category name alone, with no " › ".
    /// </summary>
    private static DemoBranch Regulation(ItemFactory f) => new(Category("Réglementation et aides", "Textes, labels et aides à la rénovation",
        [f.Pdf("Aides à la rénovation énergétique 2025", "03/01/2025"),
         f.Pdf("Réglementation environnementale RE2020 : l'essentiel", "09/12/2024"),
         f.Image("Étiquette énergie : comment la lire", "16/12/2024"),
         f.Video("Aides 2025 : ce qui change", "06/01/2025", "presentation-reglementation.mp4"),
         f.Pdf("Certificats et labels Thermévia", "18/11/2024")]),
        "", Motif.Regulation);

    /// <summary>
    /// Lets the tree above be written as nested calls. A category without subcategories gets an
    /// empty array from params, not null, and that ends the recursion in
    /// DemoDocuments.CategoryContent and DemoFiles.Walk.
    /// </summary>
    private static DemoCategory Category(string name, string summary, DemoItem[] items, params DemoCategory[] subcategories) =>
        new(name, summary, items, subcategories);
}
