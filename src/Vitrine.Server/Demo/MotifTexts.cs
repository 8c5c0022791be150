/*
 * Pairs each motif with fixed French wording and a function that produces a table of figures. For
 * picks the set; its text is ready at once, but the figures are made only when the caller invokes
 * Figures with a Random of its own. The small helpers below turn one draw each into a value with
 * its unit. Since this code keeps no random state, a generator seeded alike and used from the same
 * point gives the same figures.
 */
using System.Globalization;

namespace Vitrine.Server.Demo;

/// <summary>The words of the demo's documents for each branch: an introduction, strong points and figures.</summary>
internal sealed record MotifTexts(string Introduction, IReadOnlyList<string> StrongPoints, Func<Random, IReadOnlyList<(string Label, string Value)>> Figures)
{
    /// <summary>
    /// Gives the decimal comma whatever culture the server runs under: 4.2 becomes "4,2".
    /// </summary>
    private static readonly CultureInfo French = CultureInfo.GetCultureInfo("fr-FR");

    /// <summary>
    /// Each arm supplies four strong points and six figures, some constant and some drawn. Draws
    /// happen in row order, so inserting or moving a drawn row changes the values after it for a
    /// given seed. Arms that call random.Next directly have an exclusive upper bound, unlike the
    /// helpers: Next(24, 49) yields 24 to 48 hours, and Next(2, 9) yields 2 to 8 pages. The last
    /// arm answers for Regulation and for a motif without an arm of its own.
    /// </summary>
    public static MotifTexts For(Motif motif) => motif switch
    {
        Motif.Boiler => new(
            "La gamme Orvanne réunit des chaudières gaz à condensation conçues pour la rénovation comme pour le neuf. " +
            "Leur échangeur en acier inoxydable récupère la chaleur des fumées et abaisse la consommation jusqu'à 30 % " +
            "par rapport à une chaudière classique.",
            ["Échangeur inox garanti 10 ans", "Régulation climatique avec sonde extérieure", "Compatible avec les gaz verts",
             "Pilotage à distance depuis l'application Thermévia"],
            random => [("Puissance nominale", Kw(random, 18, 35)), ("Rendement saisonnier", Percent(random, 92, 94)),
                ("Classe énergétique", "A"), ("Niveau sonore", Db(random, 38, 46)),
                ("Dimensions (H × L × P)", "720 × 420 × 345 mm"), ("Poids à vide", Kg(random, 32, 48))]),
        Motif.HeatPump => new(
            "Les pompes à chaleur Solvéa puisent les calories de l'air extérieur, même par −20 °C, pour chauffer le " +
            "logement et produire l'eau chaude. Elles remplacent une chaudière au fioul sans changer les radiateurs.",
            ["Fonctionnement jusqu'à −20 °C", "Fluide frigorigène R290 à faible impact", "Mode silence pour la nuit",
             "Éligible aux aides à la rénovation"],
            random => [("Puissance calorifique", Kw(random, 6, 16)), ("COP à +7 °C / 35 °C", Decimal(random, 4.2, 5.1)),
                ("Classe énergétique", "A+++"), ("Pression acoustique à 5 m", Db(random, 32, 40)),
                ("Température d'eau maximale", "65 °C"), ("Poids de l'unité extérieure", Kg(random, 60, 110))]),
        Motif.Radiator => new(
            "Les émetteurs Ambréo diffusent une chaleur douce et homogène. Radiateurs acier et plancher chauffant " +
            "fonctionnent à basse température, ce qui en fait les partenaires naturels des pompes à chaleur.",
            ["Acier haute qualité, finition époxy", "Robinet thermostatique fourni", "Fonctionnement basse température",
             "Vingt-quatre coloris disponibles"],
            random => [("Puissance à ΔT 50", $"{random.Next(600, 2400)} W"), ("Hauteurs disponibles", "300 à 900 mm"),
                ("Longueurs disponibles", "400 à 2 000 mm"), ("Pression de service", "10 bar"),
                ("Entraxe de raccordement", "50 mm"), ("Garantie", "10 ans")]),
        Motif.Service => new(
            "L'entretien annuel préserve le rendement de l'installation et sa sécurité. Les contrats Sérénité " +
            "comprennent la visite, les pièces d'usure et le dépannage prioritaire par un technicien Thermévia.",
            ["Visite annuelle planifiée", "Dépannage sous 48 heures", "Pièces et main-d'œuvre comprises",
             "Attestation d'entretien remise sur place"],
            random => [("Visite annuelle", "comprise"), ("Délai d'intervention", $"{random.Next(24, 49)} h"),
                ("Pièces d'usure", "comprises"), ("Assistance téléphonique", "du lundi au samedi"),
                ("Durée du contrat", "1 an renouvelable"), ("Prix indicatif", Euros(random, 129, 249))]),
        _ => new(
            "Les textes évoluent et les aides changent chaque année. Cette fiche résume ce qu'un installateur doit " +
            "savoir pour conseiller ses clients et monter les dossiers dans les délais.",
            ["Synthèse des textes en vigueur", "Montants des aides par tranche de revenus", "Pièces à joindre au dossier",
             "Contacts utiles par région"],
            random => [("Mise à jour", "janvier 2025"), ("Public", "installateurs et bureaux d'études"),
                ("Nombre de pages", $"{random.Next(2, 9)}"), ("Textes de référence", "Code de la construction"),
                ("Validité", "année 2025"), ("Contact", "reglementation@thermevia.example")]),
    };

    /// <summary>
    /// Both bounds can occur: Next excludes its upper limit, hence high + 1. Kw(random, 18, 35)
    /// gives whole numbers from 18 to 35.
    /// </summary>
    private static string Kw(Random random, int low, int high) => $"{random.Next(low, high + 1)} kW";

    /// <summary>
    /// Whole percentages only, so the range 92 to 94 has just three outcomes.
    /// </summary>
    private static string Percent(Random random, int low, int high) => $"{random.Next(low, high + 1)} %";

    /// <summary>
    /// Inclusive as well: 38 to 46 allows nine levels. A high more than one below low would make
    /// Next throw.
    /// </summary>
    private static string Db(Random random, int low, int high) => $"{random.Next(low, high + 1)} dB(A)";

    /// <summary>
    /// Takes exactly one draw, like its neighbours, so changing a range leaves the number of draws,
    /// and thus the later rows' place in the sequence, as it was.
    /// </summary>
    private static string Kg(Random random, int low, int high) => $"{random.Next(low, high + 1)} kg";

    /// <summary>
    /// The suffix states tax and period, so this suits yearly prices only.
    /// </summary>
    private static string Euros(Random random, int low, int high) => $"{random.Next(low, high + 1)} € TTC par an";

    /// <summary>
    /// NextDouble stays below 1, but rounding to one decimal can still reach high. Between 4.2 and
    /// 5.1, a draw of 0.25 gives 4.425, shown as "4,4", and 0.99 gives 5.091, shown as "5,1". The
    /// two end values come up about half as often as those between them.
    /// </summary>
    private static string Decimal(Random random, double low, double high) =>
        (low + random.NextDouble() * (high - low)).ToString("0.0", French);
}
