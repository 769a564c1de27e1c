-- Helpers shared by every chapter script. This file runs once when the story host starts, before any
-- chapter. It may only define values: a story command called here, at the top level, is an error.

-- One dialogue line with the usual defaults: talk animation and speech cloud on.
function Line(who, emotion, textKey, listener, listenerEmotion)
    Say(who, emotion or "default", textKey, listener or "", "", listenerEmotion or "default", "", true, true)
end

-- A whole conversation: { { who, emotion, textKey, listener }, ... } inside one talk window.
function Dialog(lines)
    StartDialog()
    for _, l in ipairs(lines) do
        Line(l[1], l[2], l[3], l[4])
    end
    EndDialog()
end

-- Several actors walking at the same time; the step ends when the last one has arrived.
-- walks: { { who, point, speed }, ... }
function WalkTogether(walks)
    Parallel(function()
        for _, w in ipairs(walks) do
            Walk(w[1], w[2], w[3] or 1, true)
        end
    end)
end

-- A mission of `count` simple actions, each costing the same items on the board.
function SimpleMission(f, num, titleKey, dependencies, count, cost)
    local actions = {}
    for i = 1, count do
        actions[i] = f:SimpleAction()
    end
    return f:Mission(num, titleKey, dependencies, actions, count, cost, {})
end

-- An actor steps into the scene: shown, put on `from` (a door), then walking to `to`.
function Enter(who, from, to, speed)
    SetActive(who, true)
    SetTo(who, from)
    Walk(who, to, speed or 1, true)
end

-- An actor walks off to `to` (a door) and is gone from the scene.
function Leave(who, to, speed)
    Walk(who, to, speed or 1, true)
    SetActive(who, false)
end

-- The camera glides to a thing of the scene and the scene goes on when it is there.
function LookAt(entity, seconds)
    MoveCamera(entity, seconds or 1, 0, -1, true)
end

-- A clue appears where the camera looks.
function Reveal(prop, seconds)
    LookAt(prop, seconds)
    SetActive(prop, true)
end

-- Hides actors or props that a chapter brings in later: { name, ... }.
function Hide(names)
    for _, n in ipairs(names) do
        SetActive(n, false)
    end
end

-- Puts actors on their points at once: { { who, point }, ... }.
function Place(places)
    for _, p in ipairs(places) do
        SetTo(p[1], p[2])
    end
end

-- A chapter's data from its id alone: texts are keyed "chapter" season num "_title", "_kp1".."_kp3",
-- "_paper_title" and so on, and each character's name is uid "_name".
function StoryChapter(f, season, num, uids, locations)
    local id = "chapter" .. season .. num
    local characters = {}
    for i, uid in ipairs(uids) do
        characters[i] = f:Character(uid, uid .. "_name")
    end
    return f:Chapter(season, num, id .. "_title", characters, locations,
        {
            f:KeyPointPage(1, id .. "_kp1", {}),
            f:KeyPointPage(2, id .. "_kp2", { 1 }),
            f:KeyPointPage(3, id .. "_kp3", { 2 }),
        },
        f:Newspaper(id .. "_paper", id .. "_paper_title", id .. "_paper_article", id .. "_paper_author"),
        {
            f:ReturningNotificationsKeyPoint(0, { f:ReturningNotification(id .. "_back_title", id .. "_back_text1") }),
            f:ReturningNotificationsKeyPoint(2, { f:ReturningNotification(id .. "_back_title", id .. "_back_text2") }),
            f:ReturningNotificationsKeyPoint(4, { f:ReturningNotification(id .. "_back_title", id .. "_back_text3") }),
        })
end

-- A mission whose `count` actions each order the items of `cost`; it needs the mission before it.
-- The last mission of a chapter passes `finale`: its last action leads on to the next chapter.
function StoryMission(f, num, titleKey, count, cost, finale)
    local actions = {}
    for i = 1, count do
        actions[i] = f:SimpleAction()
    end
    if finale then
        actions[count] = f:Action(3, 0, nil)
    end
    local dependencies = {}
    if num > 1 then
        dependencies = { num - 1 }
    end
    return f:Mission(num, titleKey, dependencies, actions, count, cost, {})
end
