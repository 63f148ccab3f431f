/*
 * Describes the objects a match is made of as templates, each with a builder that adds children
 * and components and links them. Build prepares the simple pieces first and the snake last,
 * because the snake keeps references to the segment and score-effect templates. BuildSnake creates
 * the hierarchy of head, mouth, body and AI child, then fills in the SnakeController, and only
 * then gives the boosters and the driver their link back to it. Food pieces share BuildPickUp, and
 * several components start disabled, so building a piece does not set it going.
 */
using Morvane.Agents;

namespace Morvane;

/// <summary>The pooled pieces of a match: snakes, body segments, pellets and effects.</summary>
public sealed class ArenaTemplates
{
    /// <summary>
    /// Measured in the head's local units. The mouth's centre lies 0.25 along the head's y axis, so
    /// at scale 1 its circle reaches from -0.65 to 1.15 on that axis.
    /// </summary>
    public const float MouthRadius = 0.9f;
    /// <summary>
    /// Local to the pick-up's root, so a root scaled to 2 has a collider radius of 0.7.
    /// </summary>
    public const float PelletRadius = 0.35f;

    public GameObject snake = null!;
    public GameObject bodySegment = null!;
    public GameObject pellet = null!;
    public GameObject subScoreEffect = null!;
    public GameObject[] booterItems = Array.Empty<GameObject>();

    public static ArenaTemplates Build(MultipleConfig multipleConfig, MatchSounds sounds)
    {
        var templates = new ArenaTemplates
        {
            bodySegment = GameObject.Template("BodySnake", BuildSegment),
            pellet = GameObject.Template("Food", BuildPellet),
            subScoreEffect = GameObject.Template("EffectSubScore", BuildSubScoreEffect),
            booterItems = new[]
            {
                GameObject.Template("SpeedBooterItem", item => BuildPickUp<SpeedBooterItem>(item)),
                GameObject.Template("MagnetBooterItem", item => BuildPickUp<MagnetBooterItem>(item)),
                GameObject.Template("XFoodBooterItem", item => BuildPickUp<XFoodBooterItem>(item)),
                GameObject.Template("ZoomBooterItem", item => BuildPickUp<ZoomBooterItem>(item)),
            },
        };
        // Assigned after the initializer because the snake's builder reads bodySegment and
        // subScoreEffect from this same object, which must already hold them.
        templates.snake = GameObject.Template("Snake", root => BuildSnake(root, templates, multipleConfig, sounds));
        return templates;
    }

    private static void BuildSegment(GameObject segment)
    {
        var renderer = segment.AddComponent<SpriteRenderer>();
        renderer.sortingLayer = GameLayers.SortSnake;
    }

    private static void BuildPellet(GameObject pellet)
    {
        var food = BuildPickUp<FoodSnake>(pellet);
        // Child 0 is the "Picture" that BuildPickUp creates. A child added ahead of it there would
        // make this lookup land on the wrong object.
        food.spriteRenderer = pellet.transform.GetChild(0).GetComponent<SpriteRenderer>();
    }

    /// <summary>
    /// A pick-up: body, collider and behaviour on the root (whose scale is the pick-up's size), the
    /// picture on a child that pops in. The child also sends the pick-up home when the match ends.
    /// </summary>
    private static T BuildPickUp<T>(GameObject pickUp) where T : FoodBase, new()
    {
        // The bot driver looks for this layer through the mask set in BuildDriver; a pick-up on
        // another layer would fall outside that mask.
        pickUp.layer = GameLayers.Food;
        var body = pickUp.AddComponent<Rigidbody2D>();
        pickUp.AddComponent<CircleCollider2D>().radius = PelletRadius;
        var food = pickUp.AddComponent<T>();
        // The behaviour starts switched off, so code that puts a pick-up into play has to enable
        // it.
        food.enabled = false;
        var picture = pickUp.CreateChild("Picture");
        picture.AddComponent<SpriteRenderer>().sortingLayer = GameLayers.SortFood;
        var popIn = picture.AddComponent<AnimationScale>();
        // The animation sits on the child while the body is on the root, so the link has to be
        // made by hand.
        popIn.rigid = body;
        popIn.min = 0.9f;
        pickUp.AddComponent<ReturnPoolWhenExitGame>();
        return food;
    }

    private static void BuildSubScoreEffect(GameObject effect)
    {
        Dress(effect.AddComponent<SpriteRenderer>(), FxSprites.SUB_SCORE_PUFF, GameLayers.SortEffects);
        effect.AddComponent<DeSpawnByTime>().time = 0.5f;
    }

    /// <summary>
    /// Works in two passes: first the children and their components, held in local variables, then
    /// the SnakeController that receives them. A new part needs a step in both passes, or the
    /// controller will not know of it.
    /// </summary>
    private static void BuildSnake(GameObject root, ArenaTemplates templates, MultipleConfig multipleConfig, MatchSounds sounds)
    {
        var head = root.CreateChild("Head");
        var headRenderer = head.AddComponent<SpriteRenderer>();
        headRenderer.sortingLayer = GameLayers.SortSnake;
        var headTrigger = head.CreateChild("HeadTrigger");
        // Lies 0.05 ahead of the mouth's centre, well inside the mouth's circle, and is a bare
        // transform without a collider.
        headTrigger.transform.localPosition = new Vector3(0, 0.3f, 0);

        var mouth = head.CreateChild("Mouth");
        mouth.layer = GameLayers.Mouth;
        mouth.transform.localPosition = new Vector3(0, 0.25f, 0);
        mouth.AddComponent<Rigidbody2D>();
        var mouthArea = mouth.AddComponent<CircleCollider2D>();
        mouthArea.radius = MouthRadius;
        // As a trigger the mouth reports overlaps without pushing what it touches.
        mouthArea.isTrigger = true;
        var checkTrigger = mouth.AddComponent<CheckTrigger>();
        // The equips share the mouth's object with the collider and CheckTrigger. They are added
        // before the controller exists, so their snake field stays unset until the loop near the
        // end of this method.
        var foodEquip = AddEquip<FoodEquip>(mouth);
        var speed = AddEquip<SpeedBooterEquip>(mouth);
        var magnet = AddEquip<MagnetBooterEquip>(mouth);
        var xFood = AddEquip<XFoodBooterEquip>(mouth);
        var zoom = AddEquip<ZoomBooterEquip>(mouth);
        var magnetEffect = mouth.CreateChild("EffectMagnet");
        Dress(magnetEffect.AddComponent<SpriteRenderer>(), FxSprites.MAGNET_RING, GameLayers.SortEffects);
        magnetEffect.SetActive(false);

        var direction = head.CreateChild("Direction");
        Dress(direction.AddComponent<SpriteRenderer>(), FxSprites.DIRECTION_ARROW, GameLayers.SortEffects);
        var speedEffect = head.CreateChild("EffectSpeed");
        Dress(speedEffect.AddComponent<SpriteRenderer>(), FxSprites.SPRINT_GLOW, GameLayers.SortEffects);
        speedEffect.SetActive(false);
        var name = head.CreateChild("Name");
        var label = name.AddComponent<WorldText>();
        label.sortingLayer = GameLayers.SortLabels;
        // Names keep a steady size on screen whatever the zoom (24 px at 1080p, 16 px at 720p), but
        // never more than 0.9 units times the head's scale, and never less than 13 px; a long name
        // is drawn smaller to fit 200 px at 1080p.
        label.fontSize = 0.9f;
        label.screenSize = 24f;
        label.minScreenSize = 13f;
        label.maxScreenWidth = 200f;
        // The crown rides above the name, both kept upright over the head by the snake.
        var top1 = name.CreateChild("Top1");
        // The offset is relative to the name, not the head, so moving or scaling the name carries
        // the crown along.
        top1.transform.localPosition = new Vector3(0, 0.55f, 0);
        Dress(top1.AddComponent<SpriteRenderer>(), FxSprites.CROWN, GameLayers.SortLabels);
        top1.SetActive(false);

        var body = root.CreateChild("Body");
        body.layer = GameLayers.Body;
        var ai = root.CreateChild("AI");
        var miniMap = head.CreateChild("MiniMap");
        miniMap.layer = GameLayers.MiniMap;
        var marker = miniMap.AddComponent<SpriteRenderer>();
        Dress(marker, FxSprites.MINIMAP_MARKER, GameLayers.SortLabels);
        // Markers are seen from the minimap's wide view: large enough to read there.
        miniMap.transform.localScale = new Vector3(4, 4, 1);
        var pushAudio = root.AddComponent<AudioSource>();
        pushAudio.clip = sounds.sprintLoop;
        pushAudio.outputAudioMixerGroup = sounds.group;
        pushAudio.loop = true;
        pushAudio.playOnAwake = true;
        // The loop is silent in two ways, volume 0 and a disabled source, so both have to change
        // before it is heard.
        pushAudio.volume = 0;
        pushAudio.enabled = false;

        var snake = root.AddComponent<SnakeController>();
        snake.multipleConfig = multipleConfig;
        snake.headSnake = headRenderer;
        snake.headTrigger = headTrigger.transform;
        snake.eatTrigger = checkTrigger;
        snake.speedBooter = speed;
        snake.magnetBooter = magnet;
        snake.xFoodBooter = xFood;
        snake.zoomBooter = zoom;
        snake.effectMagnet = magnetEffect;
        snake.bodySnakeTemplate = templates.bodySegment;
        snake.bodySnakeParent = body.transform;
        snake.nameSnakeText = label;
        snake.audioPushSpeed = pushAudio;
        snake.clipKillEnemy = sounds.kill;
        snake.top1 = top1;
        snake.effectSubScoreTemplate = templates.subScoreEffect;
        snake.effectSpeedObject = speedEffect;
        snake.direction = direction;
        snake.miniMap = marker;
        snake.ai = ai;
        snake.songEffectCanNotDie = new SongPT { T = 0.6f, velocity = 12f };
        snake.songEffectScale = new SongPT { T = 0.8f, velocity = 10f };
        // Gives every equip its way back to the controller. An equip added to the mouth but left
        // out of this list would keep a null snake.
        foreach (var equip in new BooterEquipBase[] { foodEquip, speed, magnet, xFood, zoom })
            equip.snake = snake;
        // Comes last because the agent and the decision requester are tied to the finished
        // controller.
        BuildDriver(ai, snake);
    }

    /// <summary>The bot's learned driver on the "AI" child: behaviour, decision requester and agent.</summary>
    private static void BuildDriver(GameObject ai, SnakeController snake)
    {
        var behaviour = ai.AddComponent<BehaviorParameters>();
        behaviour.BehaviorName = SnakeAgent7.BehaviorName;
        // Size, behaviour name and model path all come from SnakeAgent7, the agent added below.
        // Swapping the agent means changing them together, because a model fits only the input
        // size it was trained with.
        behaviour.ObservationSize = SnakeAgent7.ObservationSize;
        behaviour.ContinuousActionSize = 1;
        behaviour.Model = ModelAsset.FromFile(SnakeAgent7.ModelPath);
        var requester = ai.AddComponent<DecisionRequester>();
        // Asks for a new decision on every fourth step rather than on each one.
        requester.DecisionPeriod = 4;
        // A decision sets a steering target that the snake keeps turning toward; nothing to repeat.
        requester.TakeActionsBetweenDecisions = false;
        snake.decisionRequesterAI = requester;
        var agent = ai.AddComponent<SnakeAgent7>();
        agent.snakeController = snake;
        // Turns the layer number into a bit mask: layer 3 would give 8. Passing the bare number
        // would select other layers.
        agent.layerDetect = 1 << GameLayers.Food;
        agent.behaviorParameters = behaviour;
    }

    private static void Dress(SpriteRenderer renderer, string sprite, int sortingLayer)
    {
        renderer.sprite = SpriteCatalog.Find(sprite);
        renderer.sortingLayer = sortingLayer;
    }

    private static T AddEquip<T>(GameObject mouth) where T : BooterEquipBase, new()
    {
        // Added disabled, so that a booter has no running behaviour on a snake until it is
        // enabled.
        var equip = mouth.AddComponent<T>();
        equip.enabled = false;
        return equip;
    }
}
