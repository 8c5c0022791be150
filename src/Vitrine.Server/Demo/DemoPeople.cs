/*
 * Supplies fixed sample content as two immutable-looking tables built once, when the class is
 * initialised, and then shared by whoever reads them. Nothing is computed or checked here: the
 * rows are plain records whose links to the rest of the demo are strings, namely group names, item
 * titles, category names and picture file names. Such a link holds only while both ends are
 * spelled alike, accents included, and the compiler can't notice a mismatch. Renaming a catalogue
 * item or category therefore means searching these tables for the old text too.
 */
namespace Vitrine.Server.Demo;

/// <summary>The demo users (their passwords are demo content, listed in the server's README) and the home tiles.</summary>
internal static class DemoPeople
{
    /// <summary>
    /// The arguments are positional and nearly all strings, so two swapped neighbours still
    /// compile: the order is mail, password, id, name, first name, job, telephone, groups, personal
    /// titles. The groups are one comma-separated string without spaces, and the three accounts
    /// differ in them: "technique" alone, "commercial,technique", and both of these plus
    /// "direction". Keep such a spread when editing, so that the demo still shows accounts with
    /// different rights. Mails and ids are distinct from row to row.
    /// </summary>
    public static readonly IReadOnlyList<DemoUser> Users =
    [
        new("demo@vitrine.local", "demo", "1001", "Martin", "Camille", "Attachée commerciale", "06 12 34 56 78",
            "commercial,technique",
            ["Brochure Orvanne Murale", "Tarif public Orvanne 2025", "Catalogue Solvéa 2025", "Orvanne Murale en vidéo"]),
        new("julien.robert@thermevia.example", "sav2025", "1002", "Robert", "Julien", "Technicien SAV",
            "06 23 45 67 89", "technique",
            ["Notice d'installation Orvanne Murale 25 kW", "Vue éclatée Orvanne Murale", "Kit de maintenance Orvanne"]),
        new("claire.lefebvre@thermevia.example", "direction2025", "1003", "Lefebvre", "Claire",
            "Directrice régionale Ouest", "06 34 56 78 90", "commercial,technique,direction",
            ["Grille tarifaire des contrats 2025", "Argumentaire Solvéa Hybride", "Aides à la rénovation énergétique 2025"]),
    ];

    /// <summary>
    /// Each tile gives its small picture first, then the larger one, whose name adds "-grand". What
    /// an entry fills depends on its type: "1" sets name, subtitle, body and picture; "2" stops
    /// after the body, leaving the picture empty; "3" sets a name and jumps to Target by a named
    /// argument, since a second positional string would land in the subtitle. For example, the last
    /// entry of the first tile shows one wording but leads to the category "Orvanne Murale", so the
    /// label can change freely while the target can't.
    /// </summary>
    public static readonly IReadOnlyList<DemoHomeTile> HomeTiles =
    [
        new("Nouveautés 2025", "Les lancements de l'année",
            "La nouvelle génération Orvanne Murale et la gamme Solvéa Hybride arrivent chez nos distributeurs dès le mois de mars.",
            "accueil-nouveautes.jpg", "accueil-nouveautes-grand.jpg",
            [
                new("1", "Orvanne Murale nouvelle génération", "Jusqu'à 109 % de rendement",
                    "Plus compacte de 15 %, elle se loge dans un meuble de cuisine standard et se pilote depuis un smartphone.",
                    "actu-orvanne-murale.jpg"),
                new("1", "Solvéa Hybride", "La pompe à chaleur épaulée par la chaudière",
                    "Le système choisit à chaque instant l'énergie la moins chère, sans intervention de l'occupant.",
                    "actu-solvea-hybride.jpg"),
                new("2", "Disponibilité", "À partir du 3 mars 2025", "Commandes ouvertes auprès de votre agence régionale."),
                new("3", "Voir la gamme Orvanne Murale", Target: "Orvanne Murale"),
            ]),
        new("Formation", "Sessions techniques du premier semestre",
            "Nos formateurs vous accueillent à Lyon, à Nantes et en classe virtuelle. Inscription auprès de votre agence.",
            "accueil-formation.jpg", "accueil-formation-grand.jpg",
            [
                new("1", "Centre de formation de Lyon", "Un plateau technique de 600 m²",
                    "Vingt postes équipés de chaudières et de pompes à chaleur en fonctionnement.", "actu-centre-formation.jpg"),
                new("2", "Mise en service Orvanne", "Lyon – 18 mars 2025", "Une journée, douze participants au plus."),
                new("2", "Pompes à chaleur : dimensionnement", "Nantes – 8 avril 2025", "Deux jours, études de cas comprises."),
                new("2", "Réglementation RE2020", "Classe virtuelle – 15 mai 2025", "Deux heures, questions en direct."),
            ]),
        new("Vie du réseau", "Les actualités des agences",
            "Salons, ouvertures et rencontres : ce qui se passe dans le réseau Thermévia ce trimestre.",
            "accueil-reseau.jpg", "accueil-reseau-grand.jpg",
            [
                new("1", "Salon de la rénovation énergétique", "Retrouvez-nous stand B42",
                    "Démonstrations de la gamme Orvanne Sol Duo toutes les heures.", "actu-salon.jpg"),
                new("2", "Nouvelle agence à Bordeaux", "Ouverture le 2 juin 2025", "Showroom, stock de pièces et comptoir professionnel."),
                new("3", "Documentation Orvanne Sol", Target: "Orvanne Sol"),
            ]),
        new("Service client", "Entretien et assistance",
            "Une question sur une installation ? Nos techniciens répondent du lundi au vendredi, de 8 h à 18 h.",
            "accueil-service.jpg", "accueil-service-grand.jpg",
            [
                new("1", "Contrat Sérénité", "Entretien annuel et dépannage sous 48 h",
                    "Pièces et main-d'œuvre comprises pendant toute la durée du contrat.", "actu-contrat.jpg"),
                new("2", "Assistance technique", "0 800 123 456", "Appel gratuit depuis un poste fixe."),
                new("3", "Fiches de la gamme murale", Target: "Orvanne Murale"),
            ]),
    ];
}
