-- Season 1, chapter 3: "Where the Nightingale Sleeps". The flower market on Fountain Square, then home to the café.
-- Pip's half of the recipe is the code of Marigold's box at the honey stall, which is empty but for a card;
-- Odette lifts the other half from Greave's pocket, and it leads to the wishing fountain, where a little bird key
-- lies among the coins. It winds the old bird clock of the café, which hides the real Nightingale.
-- Story bible: README.md beside this file.

function CreateChapter(f)
    return StoryChapter(f, 1, 3,
        { "brannock", "quillane", "hazel", "odette", "greave", "vivienne", "pip", "barnaby", "felix", "rosalind" },
        { f:Location("market", { "market" }), f:Location("cafe", { "cafe" }) })
end

function CreateInvestigation(f)
    return f:Investigation(1, {
        StoryMission(f, 1, "chapter13_m1", 2, { "clue_4" }),
        StoryMission(f, 2, "chapter13_m2", 3, { "pen_2", "optic_4" }),
        StoryMission(f, 3, "chapter13_m3", 3, { "cake_2", "coffee_3" }),
        StoryMission(f, 4, "chapter13_m4", 3, { "photo_2", "pastry_4" }),
        StoryMission(f, 5, "chapter13_m5", 3, { "set_1_2", "cake_3" }),
        StoryMission(f, 6, "chapter13_m6", 3, { "optic_5", "pen_3" }),
        StoryMission(f, 7, "chapter13_m7", 3, { "cake_3", "clue_5" }, true),
    })
end

function CreateInteractiveEnvironment(f)
    local afterBox = f:InvestigationRestrictionUnion("and", { f:InvestigationRestriction(2, ">=") })
    local beforeClock = f:InvestigationRestrictionUnion("and", { f:InvestigationRestriction(6, "<") })
    return f:InteractiveEnvironment({
        f:InteractiveLocation("market", {
            f:InteractiveObject("honey_stand", {
                { f:InteractiveAction(function() Print("Mr Amberley's jars, and an empty brass-locked box") end, afterBox, { "brannock", "quillane" }, false) },
            }),
            f:InteractiveObject("fountain_basin", {
                { f:InteractiveAction(function() Print("a coin for luck") end, nil, { "quillane" }, true) },
            }),
        }),
        f:InteractiveLocation("cafe", {
            f:InteractiveObject("clock", {
                { f:InteractiveAction(function() Print("ten past four, as always") end, beforeClock, { "quillane" }, true) },
            }),
        }),
    })
end

-- The chapter starts at the market; a player who left it in the café comes back to the café (the saved
-- location wins over the one named here). Points of the place not loaded are skipped.
function PrepareLocation()
    ChangeLocation("market")
    Place({
        { "brannock", "market_gate" },
        { "quillane", "gate_path" },
        { "hazel", "stall_back" },
        { "odette", "gate_side" },
        { "greave", "fountain" },
        { "vivienne", "easel" },
    })
    PlaceCafeFinale()
end

-- Where everyone stands when the season comes home to the café.
function PlaceCafeFinale()
    Place({
        { "brannock", "table_2" },
        { "quillane", "counter_front" },
        { "vivienne", "table_1" },
        { "odette", "table_5" },
        { "pip", "table_6" },
        { "greave", "entrance" },
        { "barnaby", "entrance" },
        { "felix", "entrance" },
        { "rosalind", "entrance" },
    })
end

-- Through the gate on market day: Hazel at her flower stall, and Greave already at the fountain.
function StartInvestigation()
    Hide({ "odette", "greave", "honey_box", "bird_key" })
    ShowChapterTitle("chapter13_title", "chapter13_number")
    ChapterText("chapter13_begin")
    LookAt("market_gate", 0.5)
    WalkTogether({ { "brannock", "tulips", 1 }, { "quillane", "bench", 1 } })
    SetState("hazel", "right")
    Dialog({
        { "hazel", "happy", "chapter13_si_1" },
        { "brannock", "default", "chapter13_si_2" },
        { "hazel", "thinking", "chapter13_si_3" },
    })
    SetActive("greave", true)
    LookAt("fountain", 1)
    Dialog({
        { "quillane", "worried", "chapter13_si_4" },
        { "brannock", "thinking", "chapter13_si_5" },
    })
    Leave("greave", "market_gate", 1)
    PlayLevel(false)
end

function InvestigationStarted()
    ShowLocationCaption("loc_market", "time_morning")
end

-- Mission 1: Marigold's Thursdays, and the locked box she kept at the honey stall.
function ApplyMission1Action0()
    WalkTogether({ { "brannock", "stall", 1 }, { "quillane", "tulips", 1 } })
    Dialog({
        { "hazel", "default", "chapter13_m1_a0_1" },
        { "quillane", "thinking", "chapter13_m1_a0_2" },
    })
end

function ApplyMission1Action1()
    Dialog({
        { "hazel", "thinking", "chapter13_m1_a1_1" },
        { "brannock", "thinking", "chapter13_m1_a1_2" },
    })
    LookAt("honey_stall", 1.2)
end

-- Mission 2: three, two, seven opens the box; inside, only a card.
function ApplyMission2Action0()
    WalkTogether({ { "brannock", "honey_stall", 1 }, { "quillane", "square_middle", 1 } })
    Dialog({ { "brannock", "default", "chapter13_m2_a0_1" } })
end

function ApplyMission2Action1()
    Reveal("honey_box", 0.8)
    Dialog({
        { "quillane", "happy", "chapter13_m2_a1_1" },
        { "brannock", "surprised", "chapter13_m2_a1_2" },
    })
end

function ApplyMission2Action2()
    Dialog({
        { "quillane", "worried", "chapter13_m2_a2_1" },
        { "brannock", "thinking", "chapter13_m2_a2_2" },
        { "quillane", "thinking", "chapter13_m2_a2_3" },
    })
end

-- Mission 3: Greave fishing in the fountain; Odette straightens his collar.
function ApplyMission3Action0()
    LookAt("fountain", 0.8)
    Enter("greave", "market_gate", "fountain", 1)
    WalkTogether({ { "brannock", "fountain_east", 1 }, { "quillane", "square_middle", 1 } })
    Dialog({
        { "greave", "angry", "chapter13_m3_a0_1" },
        { "brannock", "default", "chapter13_m3_a0_2" },
    })
end

function ApplyMission3Action1()
    LookAt("market_gate", 0.8)
    Enter("odette", "market_gate", "bench", 1)
    Dialog({
        { "odette", "happy", "chapter13_m3_a1_1" },
        { "quillane", "surprised", "chapter13_m3_a1_2" },
        { "odette", "thinking", "chapter13_m3_a1_3" },
    })
end

function ApplyMission3Action2()
    Walk("odette", "fountain_north", 1.2, true)
    Dialog({
        { "odette", "happy", "chapter13_m3_a2_1" },
        { "greave", "surprised", "chapter13_m3_a2_2" },
        { "greave", "default", "chapter13_m3_a2_3" },
    })
    Leave("greave", "market_gate", 1.3)
end

-- Mission 4: his half of the page: "where the town makes its wishes". Vivienne remembers the stone bird.
function ApplyMission4Action0()
    Walk("odette", "plant_table", 1, true)
    Dialog({
        { "odette", "happy", "chapter13_m4_a0_1" },
        { "quillane", "happy", "chapter13_m4_a0_2" },
    })
end

function ApplyMission4Action1()
    Dialog({
        { "brannock", "thinking", "chapter13_m4_a1_1" },
        { "quillane", "surprised", "chapter13_m4_a1_2" },
    })
end

function ApplyMission4Action2()
    LookAt("easel", 0.8)
    Walk("vivienne", "fountain_north", 1, true)
    Dialog({
        { "vivienne", "default", "chapter13_m4_a2_1" },
        { "vivienne", "thinking", "chapter13_m4_a2_2" },
    })
end

-- Mission 5: a bird key among the wishing coins; it belongs to the café's old clock.
function ApplyMission5Action0()
    Walk("brannock", "fountain", 1, true)
    LookAt("fountain", 0.8)
    Dialog({ { "brannock", "thinking", "chapter13_m5_a0_1" } })
end

function ApplyMission5Action1()
    Reveal("bird_key", 0.6)
    Dialog({
        { "quillane", "surprised", "chapter13_m5_a1_1" },
        { "vivienne", "surprised", "chapter13_m5_a1_2" },
    })
end

function ApplyMission5Action2()
    Dialog({
        { "vivienne", "thinking", "chapter13_m5_a2_1" },
        { "quillane", "surprised", "chapter13_m5_a2_2" },
        { "brannock", "happy", "chapter13_m5_a2_3" },
    })
    WalkTogether({ { "brannock", "market_gate", 1.3 }, { "quillane", "gate_path", 1.3 } })
end

-- Mission 6: home to the café. The saved states of the market are applied when the café has loaded, so
-- everyone is put in place again once the caption has gone.
function ApplyMission6Action0()
    SetupLocation(PlaceCafeFinale)
    ChangeLocation("cafe")
    ShowLocationCaption("loc_cafe", "time_afternoon")
    PlaceCafeFinale()
    Hide({ "greave", "barnaby", "felix", "rosalind", "clock_drawer" })
    for _, who in ipairs({ "vivienne", "odette", "pip" }) do
        SetActive(who, true)
    end
    Walk("brannock", "kitchen_door_side", 1, true)
    LookAt("kitchen_door_side", 1)
    Dialog({
        { "brannock", "thinking", "chapter13_m6_a0_1" },
        { "quillane", "worried", "chapter13_m6_a0_2" },
    })
end

function ApplyMission6Action1()
    Walk("quillane", "kitchen_door", 1, true)
    Dialog({ { "brannock", "default", "chapter13_m6_a1_1" } })
    Reveal("clock_drawer", 0.5)
    Dialog({ { "quillane", "surprised", "chapter13_m6_a1_2" } })
end

function ApplyMission6Action2()
    Walk("vivienne", "sink", 0.8, true)
    Dialog({
        { "vivienne", "surprised", "chapter13_m6_a2_1" },
        { "brannock", "thinking", "chapter13_m6_a2_2" },
        { "vivienne", "worried", "chapter13_m6_a2_3" },
    })
end

-- Mission 7: Greave is brought in, the Ledger gets its front page, and a note about the cellar.
function ApplyMission7Action0()
    LookAt("entrance", 0.8)
    Parallel(function()
        Enter("greave", "entrance", "table_4", 0.8)
        Sequence(function()
            Delay(0.6)
            Enter("barnaby", "entrance", "hall", 0.8)
        end)
        Sequence(function()
            Delay(1.2)
            Enter("felix", "entrance", "table_7", 0.8)
        end)
    end)
    Dialog({
        { "greave", "angry", "chapter13_m7_a0_1" },
        { "barnaby", "angry", "chapter13_m7_a0_2" },
        { "felix", "happy", "chapter13_m7_a0_3" },
    })
end

function ApplyMission7Action1()
    Enter("rosalind", "entrance", "window", 1.2)
    Dialog({
        { "rosalind", "happy", "chapter13_m7_a1_1" },
        { "brannock", "default", "chapter13_m7_a1_2" },
        { "greave", "worried", "chapter13_m7_a1_3" },
    })
end

function ApplyMission7Action2()
    Dialog({
        { "vivienne", "happy", "chapter13_m7_a2_1" },
        { "pip", "happy", "chapter13_m7_a2_2" },
        { "quillane", "happy", "chapter13_m7_a2_3" },
        { "brannock", "thinking", "chapter13_m7_a2_4" },
        { "quillane", "surprised", "chapter13_m7_a2_5" },
    })
    InvestigationCompleted()
end
