-- Season 1, chapter 1: "The Missing Recipe Book". The café on Lantern Street.
-- A week after the opening night, when Vivienne Ashcombe's brooch vanished, Aunt Marigold's recipe book
-- is still missing. The trail of flour leads to Pip, who took it for a man in a grey coat, and to a torn-out
-- page: the Nightingale Cake. Story bible: README.md beside this file. Helpers: scripts/common.lua.

function CreateChapter(f)
    return StoryChapter(f, 1, 1,
        { "brannock", "quillane", "odette", "rosalind", "pip", "vivienne" },
        { f:Location("cafe", { "cafe" }) })
end

function CreateInvestigation(f)
    return f:Investigation(1, {
        -- The board tutorial serves this order: it merges the satchel's spectacles up to the goggles. One action
        -- only, so that the first star ends the mission, raises the level and brings the tutorial's reward.
        StoryMission(f, 1, "chapter11_m1", 1, { "optic_3" }),
        StoryMission(f, 2, "chapter11_m2", 2, { "clue_2" }),
        StoryMission(f, 3, "chapter11_m3", 2, { "coffee_2" }),
        StoryMission(f, 4, "chapter11_m4", 3, { "pastry_2", "optic_2" }),
        StoryMission(f, 5, "chapter11_m5", 2, { "clue_3" }),
        StoryMission(f, 6, "chapter11_m6", 3, { "pastry_3" }),
        StoryMission(f, 7, "chapter11_m7", 3, { "coffee_3", "clue_2" }, true),
    })
end

function CreateInteractiveEnvironment(f)
    local afterBookcase = f:InvestigationRestrictionUnion("and", { f:InvestigationRestriction(6, ">=") })
    return f:InteractiveEnvironment({
        f:InteractiveLocation("cafe", {
            f:InteractiveObject("bookcase", {
                { f:InteractiveAction(function() Print("dusty encyclopaedias, and a gap on the bottom shelf") end, nil, { "brannock", "quillane" }, true) },
                { f:InteractiveAction(function() Print("nothing behind the books now but dust") end, afterBookcase, { "brannock" }, false) },
            }),
            f:InteractiveObject("pantry", {
                { f:InteractiveAction(function() Print("a clean square in the dust where the book stood") end, nil, { "brannock" }, true) },
            }),
        }),
    })
end

-- Every start of the chapter: the café, everyone in their usual place. Saved scene states are applied
-- after this, so whoever has walked somewhere in a scene stands there again.
function PrepareLocation()
    ChangeLocation("cafe")
    Place({
        { "brannock", "entrance" },
        { "quillane", "counter" },
        { "odette", "table_5" },
        { "rosalind", "entrance" },
        { "pip", "hall" },
        { "vivienne", "entrance" },
    })
end

-- The season opens: the clip of the opening night, the title, and the morning the case begins. It ends on
-- the board, where the tutorial serves Odette's order.
function StartInvestigation()
    Hide({ "rosalind", "pip", "vivienne", "flour_prints", "torn_paper", "bun_plate", "recipe_book" })
    Video("season1_opening")
    ShowChapterTitle("chapter11_title", "chapter11_number")
    ChapterText("chapter11_begin")
    -- Brannock walks in, the view with him; Quillane turns and greets him before he reaches the counter.
    Parallel(function()
        LookAt("entrance", 0.5)
        Walk("brannock", "counter_front", 1, true)
        Sequence(function()
            Delay(0.3)
            SetState("quillane", "right")
            Delay(0.3)
            Dialog({
                { "quillane", "happy", "chapter11_si_1" },
                { "brannock", "default", "chapter11_si_2" },
                { "quillane", "worried", "chapter11_si_3" },
            })
        end)
    end)
    -- Odette calls out while the view turns to her table.
    SetState("odette", "idle")
    Parallel(function()
        LookAt("table_5", 0.6)
        Sequence(function()
            Dialog({
                { "odette", "happy", "chapter11_si_4" },
                { "brannock", "thinking", "chapter11_si_5" },
                { "odette", "default", "chapter11_si_6" },
                { "quillane", "default", "chapter11_si_7" },
            })
        end)
    end)
    PlayLevel(false)
end

-- Later starts of a begun chapter.
function InvestigationStarted()
    ShowLocationCaption("loc_cafe", "time_morning")
end

-- Mission 1: Odette's new lenses, and what she saw on opening night.
function ApplyMission1Action0()
    Walk("brannock", "hall", 1.5, true)
    Dialog({
        { "odette", "happy", "chapter11_m1_a0_1" },
        { "odette", "thinking", "chapter11_m1_a0_2" },
        { "brannock", "thinking", "chapter11_m1_a0_3" },
    })
    WalkTogether({ { "brannock", "kitchen_door_side", 2.4 }, { "quillane", "kitchen_door", 2.4 } })
    Reveal("flour_prints", 0.8)
    Dialog({
        { "quillane", "surprised", "chapter11_m1_a0_4" },
        { "brannock", "default", "chapter11_m1_a0_5" },
    })
end

-- Mission 2: the footprints lead to the back door, where a scrap of newspaper is caught.
function ApplyMission2Action0()
    WalkTogether({ { "brannock", "back_door", 0.8 }, { "quillane", "kitchen_door", 1 } })
    Dialog({
        { "brannock", "thinking", "chapter11_m2_a0_1" },
        { "quillane", "thinking", "chapter11_m2_a0_2" },
    })
end

function ApplyMission2Action1()
    Reveal("torn_paper", 0.8)
    Dialog({
        { "quillane", "surprised", "chapter11_m2_a1_1" },
        { "brannock", "thinking", "chapter11_m2_a1_2" },
        { "quillane", "happy", "chapter11_m2_a1_3" },
    })
end

-- Mission 3: Rosalind knows the paper, and the boy who sells it.
function ApplyMission3Action0()
    Parallel(function()
        Enter("rosalind", "entrance", "table_1", 1)
        Walk("brannock", "counter_front", 1, true)
        Walk("quillane", "counter", 1, true)
    end)
    SetState("brannock", "right")
    Dialog({
        { "rosalind", "default", "chapter11_m3_a0_1" },
        { "brannock", "default", "chapter11_m3_a0_2" },
        { "rosalind", "surprised", "chapter11_m3_a0_3" },
    })
end

function ApplyMission3Action1()
    Dialog({
        { "rosalind", "thinking", "chapter11_m3_a1_1" },
        { "quillane", "worried", "chapter11_m3_a1_2" },
        { "brannock", "default", "chapter11_m3_a1_3" },
        { "rosalind", "happy", "chapter11_m3_a1_4" },
    })
    Leave("rosalind", "entrance", 1.2)
end

-- Mission 4: a plate of buns on the window table, and Pip comes in.
function ApplyMission4Action0()
    Walk("quillane", "table_1", 1, true)
    Reveal("bun_plate", 0.8)
    Dialog({
        { "quillane", "happy", "chapter11_m4_a0_1" },
        { "brannock", "happy", "chapter11_m4_a0_2" },
    })
    Walk("quillane", "counter", 1, true)
end

function ApplyMission4Action1()
    LookAt("entrance", 0.8)
    Enter("pip", "entrance", "table_1", 1.3)
    Dialog({
        { "pip", "happy", "chapter11_m4_a1_1" },
        { "brannock", "default", "chapter11_m4_a1_2" },
    })
end

function ApplyMission4Action2()
    Walk("brannock", "table_2", 0.8, true)
    SetState("pip", "right")
    Dialog({
        { "brannock", "thinking", "chapter11_m4_a2_1" },
        { "pip", "worried", "chapter11_m4_a2_2" },
        { "quillane", "default", "chapter11_m4_a2_3" },
    })
end

-- Mission 5: the man in the grey coat paid Pip; Pip hid the book where nobody looks for one.
function ApplyMission5Action0()
    Dialog({
        { "pip", "worried", "chapter11_m5_a0_1" },
        { "pip", "default", "chapter11_m5_a0_2" },
        { "brannock", "angry", "chapter11_m5_a0_3" },
    })
end

function ApplyMission5Action1()
    Walk("quillane", "table_6", 1, true)
    Dialog({
        { "pip", "worried", "chapter11_m5_a1_1" },
        { "quillane", "thinking", "chapter11_m5_a1_2" },
        { "pip", "happy", "chapter11_m5_a1_3" },
    })
    LookAt("bookcase", 1)
end

-- Mission 6: the book is in the bookcase, hidden among the other books, but the Nightingale Cake page is torn out.
function ApplyMission6Action0()
    WalkTogether({ { "brannock", "bookcase", 1 }, { "quillane", "window", 1 }, { "pip", "table_6", 1 } })
    Reveal("recipe_book", 0.8)
    Dialog({
        { "brannock", "surprised", "chapter11_m6_a0_1" },
        { "quillane", "happy", "chapter11_m6_a0_2" },
    })
end

function ApplyMission6Action1()
    Dialog({
        { "quillane", "worried", "chapter11_m6_a1_1" },
        { "brannock", "thinking", "chapter11_m6_a1_2" },
        { "pip", "worried", "chapter11_m6_a1_3" },
    })
end

function ApplyMission6Action2()
    Walk("odette", "table_2", 0.8, true)
    Dialog({
        { "odette", "surprised", "chapter11_m6_a2_1" },
        { "brannock", "thinking", "chapter11_m6_a2_2" },
        { "odette", "thinking", "chapter11_m6_a2_3" },
    })
end

-- Mission 7: Vivienne comes; the grey coat is seen outside, and the chase begins.
function ApplyMission7Action0()
    LookAt("entrance", 0.8)
    Enter("vivienne", "entrance", "table_4", 0.9)
    Walk("brannock", "table_7", 1, true)
    Dialog({
        { "vivienne", "default", "chapter11_m7_a0_1" },
        { "brannock", "default", "chapter11_m7_a0_2" },
        { "vivienne", "surprised", "chapter11_m7_a0_3" },
    })
end

function ApplyMission7Action1()
    Dialog({
        { "vivienne", "thinking", "chapter11_m7_a1_1" },
        { "quillane", "thinking", "chapter11_m7_a1_2" },
        { "brannock", "thinking", "chapter11_m7_a1_3" },
    })
end

function ApplyMission7Action2()
    Walk("pip", "table_1", 1.5, true)
    SetState("pip", "right")
    Dialog({
        { "pip", "surprised", "chapter11_m7_a2_1" },
        { "brannock", "angry", "chapter11_m7_a2_2" },
        { "quillane", "happy", "chapter11_m7_a2_3" },
    })
    WalkTogether({ { "brannock", "entrance", 1.2 }, { "quillane", "hall", 1.2 } })
    InvestigationCompleted()
end
