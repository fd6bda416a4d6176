using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;

namespace Slashfall.Game.GameData;

/// <summary>
/// The pieces generated levels are made of, set in the scene: enemy templates (plain first, then
/// moving and attacking ones), pieces placed above the enemies (props, bonus bodies, ropes,
/// hazards) and colour themes for the sky. <see cref="Generate"/> makes the same level for the same
/// level number every time, harder as the number grows.
/// </summary>
public sealed class LevelKit : Component
{
    /// <summary>The set every generated level stands in (the roof and its surroundings); none: nothing around.</summary>
    public ObjectTemplate? setTemplate;

    /// <summary>The hero, placed at <see cref="heroPosition"/>; none: no hero.</summary>
    public ObjectTemplate? heroTemplate;

    public Vector3 heroPosition = Vector3.Zero;

    /// <summary>Half the width of the gap kept free around the hero in the enemies' row.</summary>
    public float heroGap = 0.75f;

    /// <summary>Enemy templates, easiest first; later ones join as the level number grows.</summary>
    public ObjectTemplate[] enemyTemplates = [];

    /// <summary>
    /// How far in front of the play plane (toward the camera; negative: behind it) the enemies of each
    /// template stand, by index; missing entries are 0. Walkers pace a step behind the row and
    /// attackers walk at the hero a step in front of it, so nobody walks through anybody; each row
    /// is spread out on its own, and every enemy's blade trigger stays on the play plane.
    /// </summary>
    public float[] enemyRows = [];

    /// <summary>Templates placed above the enemies: props, bonus bodies, ropes, hazards.</summary>
    public ObjectTemplate[] pieceTemplates = [];

    /// <summary>Things hanging from a beam by a rope (a crate, an enemy); one in every even-numbered level.</summary>
    public ObjectTemplate[] ropeTemplates = [];

    /// <summary>Height of the beam a rope piece hangs from.</summary>
    public float ropeTop = 7.6f;

    /// <summary>
    /// Hazards that hunt the hero (each switches itself off once no enemy is left); one in every
    /// <see cref="levelsPerHazard"/>-th level. They place themselves, with the hero at the row's middle.
    /// </summary>
    public ObjectTemplate[] hazardTemplates = [];

    public int levelsPerHazard = 3;

    /// <summary>Props standing on the roof between the enemies; none to two per level.</summary>
    public ObjectTemplate[] propTemplates = [];

    /// <summary>Sky colours, one picked per generated level.</summary>
    public Color[] themes = [];

    /// <summary>Half the width of the band the pieces above the enemies and the ropes are placed in.</summary>
    public float halfWidth = 2.4f;

    /// <summary>Half the width of the rows the enemies stand in (their middles), so the outer ones stay inside the portrait view.</summary>
    public float rowHalfWidth = 2.25f;

    /// <summary>Height band of the pieces above the enemies.</summary>
    public Vector2 pieceHeight = new(3.2f, 4.0f);

    /// <summary>Level numbers per extra enemy and per extra piece.</summary>
    public int levelsPerEnemy = 8;

    public int levelsPerPiece = 10;

    public int maxEnemies = 8;

    public int maxPieces = 3;

    /// <summary>How far behind the play plane props stand: behind the walkers' row.</summary>
    private const float PropDepth = -1.4f;

    private Color? _skyBefore;

    /// <summary>Builds the generated level of <paramref name="levelNumber"/> at the top of the scene.</summary>
    public GameObject Generate(int levelNumber)
    {
        var random = new Random(unchecked((levelNumber * 7919) + 17));
        var root = Scene.CreateObject($"Generated Level {levelNumber}");
        setTemplate?.Instantiate(Scene, root.Transform);
        heroTemplate?.Instantiate(Scene, heroPosition, Quaternion.Identity, root.Transform);
        float[] rowPlaces = [];
        var enemies = Math.Clamp(3 + (levelNumber / Math.Max(1, levelsPerEnemy)) + random.Next(2), 1, Math.Max(1, maxEnemies));
        if (enemyTemplates.Length > 0)
        {
            var kinds = Math.Clamp(1 + (levelNumber / 15), 1, enemyTemplates.Length);
            // The draws per enemy come in the order they always did, so the pieces, ropes and sky
            // drawn after them stay what they were for each level number.
            var picks = new int[enemies];
            var nudges = new double[enemies];
            var turns = new Quaternion[enemies];
            for (var i = 0; i < enemies; i++)
            {
                nudges[i] = random.NextDouble();
                turns[i] = MathUtil.FromEulerDegrees(new Vector3(0f, ((float)random.NextDouble() - 0.5f) * 16f, 0f));
                picks[i] = random.Next(kinds);
            }

            // Each row (a depth) is spread over the whole width on its own.
            var places = new float[enemies];
            var front = new List<float>();
            foreach (var depth in picks.Select(RowOf).Distinct().Order())
            {
                var members = Enumerable.Range(0, enemies).Where(i => RowOf(picks[i]) == depth).ToList();
                var next = 0;
                var row = LevelKitRow.Places(members.Count, rowHalfWidth, heroTemplate is null ? null : heroPosition.X, heroGap, () => nudges[members[Math.Min(next++, members.Count - 1)]]);
                for (var k = 0; k < members.Count; k++)
                {
                    places[members[k]] = row[k];
                }

                if (depth == 0f)
                {
                    front.AddRange(row);
                }
            }

            rowPlaces = [.. front];
            for (var i = 0; i < enemies; i++)
            {
                var depth = RowOf(picks[i]);
                var enemy = enemyTemplates[picks[i]].Instantiate(Scene, new Vector3(places[i], 0f, depth), turns[i], root.Transform);
                if (enemy is not null)
                {
                    enemy.Name = $"Enemy {i + 1}";
                    KeepTriggerOnThePlayPlane(enemy, turns[i], depth);
                }
            }
        }

        var pieces = pieceTemplates.Length == 0 ? 0 : Math.Min(Math.Max(0, maxPieces), random.Next(1 + (levelNumber / Math.Max(1, levelsPerPiece))));
        for (var i = 0; i < pieces; i++)
        {
            var x = ((float)random.NextDouble() * 2f * (halfWidth - 0.3f)) - (halfWidth - 0.3f);
            var y = pieceHeight.X + ((float)random.NextDouble() * (pieceHeight.Y - pieceHeight.X));
            pieceTemplates[random.Next(pieceTemplates.Length)].Instantiate(Scene, new Vector3(x, y, 0f), Quaternion.Identity, root.Transform);
        }

        AddKitExtras(levelNumber, root, rowPlaces);

        if (themes.Length > 0 && Scene.MainCamera is { } camera)
        {
            if (_skyBefore is null)
            {
                _skyBefore = camera.backgroundColor;
                LevelStage.Of(Scene).Cleared += RestoreTheme;
            }

            camera.backgroundColor = themes[random.Next(themes.Length)];
        }

        return root;
    }

    /// <summary>The depth of the row the enemies of template <paramref name="template"/> stand in.</summary>
    private float RowOf(int template) => template < enemyRows.Length && float.IsFinite(enemyRows[template]) ? enemyRows[template] : 0f;

    /// <summary>The blade cuts on the play plane: an enemy standing off it has its trigger box moved back onto it.</summary>
    private static void KeepTriggerOnThePlayPlane(GameObject enemy, Quaternion turn, float depth)
    {
        if (depth == 0f || enemy.GetComponent<BoxCollider>() is not { } trigger)
        {
            return;
        }

        var back = Vector3.Transform(new Vector3(0f, 0f, -depth), Quaternion.Inverse(turn));
        trigger.center = new Vector3(trigger.center.X + back.X, trigger.center.Y, trigger.center.Z + back.Z);
    }

    /// <summary>Whether the generated level of <paramref name="levelNumber"/> has a rope piece and a hazard.</summary>
    public (bool Rope, bool Hazard) ExtrasOf(int levelNumber) =>
        (ropeTemplates.Length > 0 && levelNumber % 2 == 0,
         hazardTemplates.Length > 0 && levelNumber % Math.Max(1, levelsPerHazard) == 0);

    /// <summary>
    /// Ropes, hazards and props, drawn from a random of their own so the enemies, pieces and sky of
    /// a level number stay what they were before the kit had these.
    /// </summary>
    private void AddKitExtras(int levelNumber, GameObject root, float[] rowPlaces)
    {
        var random = new Random(unchecked((levelNumber * 104729) + 31));
        var (rope, hazard) = ExtrasOf(levelNumber);
        if (hazard)
        {
            hazardTemplates[random.Next(hazardTemplates.Length)].Instantiate(Scene, root.Transform);
        }

        if (rope)
        {
            // On the right half when a hazard is on the left, so the beam is not in its way.
            var side = hazard || random.Next(2) == 0 ? 1f : -1f;
            var x = side * (0.7f + ((float)random.NextDouble() * (halfWidth - 1.2f)));
            ropeTemplates[random.Next(ropeTemplates.Length)].Instantiate(Scene, new Vector3(x, ropeTop, 0f), Quaternion.Identity, root.Transform);
        }

        if (propTemplates.Length == 0)
        {
            return;
        }

        // A prop stands behind the rows, behind the gap between two neighbours of the front row where
        // there is room and not at the hero, so walkers pass in front of it.
        var props = random.Next(3);
        for (var i = 0; i + 1 < rowPlaces.Length && props > 0; i++)
        {
            var x = (rowPlaces[i] + rowPlaces[i + 1]) * 0.5f;
            var roomy = MathF.Abs(rowPlaces[i + 1] - rowPlaces[i]) >= 1.1f;
            var byHero = heroTemplate is not null && MathF.Abs(x - heroPosition.X) < heroGap + 0.3f;
            if (!roomy || byHero || random.Next(2) == 0)
            {
                continue;
            }

            var turn = MathUtil.FromEulerDegrees(new Vector3(0f, random.Next(360), 0f));
            propTemplates[random.Next(propTemplates.Length)].Instantiate(Scene, new Vector3(x, 0f, PropDepth), turn, root.Transform);
            props--;
        }
    }

    protected override void OnDestroy()
    {
        if (_skyBefore is not null)
        {
            LevelStage.Of(Scene).Cleared -= RestoreTheme;
        }
    }

    /// <summary>Gives the sky back its own colour once a generated level is cleared.</summary>
    public void RestoreTheme()
    {
        if (_skyBefore is { } sky && Scene.MainCamera is { } camera)
        {
            camera.backgroundColor = sky;
        }
    }
}
