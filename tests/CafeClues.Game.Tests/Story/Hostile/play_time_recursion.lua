-- A body that, each time it plays, queues itself again: every nested stack starts inside the start of the one
-- before, while the scene plays.
runs = 0

function Again()
    runs = runs + 1
    if runs % 2 == 0 then Sequence(Again) end
end

function Scene()
    Sequence(Again)
    SetInt("after", 1)
end
