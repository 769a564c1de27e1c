#!/usr/bin/env bash
# Regenerates the two looping music tracks in content/audio/ with sox's
# synthesiser: a tiny step sequencer in shell.
#
#   needs: sox with Vorbis support (Debian: apt-get install sox libsox-fmt-all)
#   usage: tools/audio/make-music.sh [output-dir]
#
#   music_play.ogg   board music: light swing, F major, 84 bpm, 16 bars
#   music_story.ogg  story scenes: hushed "tiptoe" mystery, A minor, 70 bpm, 16 bars
#
# How it works: time is counted in ticks (twelve to a beat, so both straight and
# swung eighths land on whole ticks). Each part (keys, bass, melody, drums) is
# one list of notes and rests; every note is rendered to exactly its length in
# samples, so a part is simply the concatenation of its notes and all parts line
# up sample for sample. The parts are panned, mixed, and the whole 16 bars are
# played twice through the reverb; the second pass is kept, so the reverb tail
# of the last bar already sounds under the first one and the loop is seamless.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="${1:-$here/../../content/audio}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
cd "$work"

RATE=44100
GEN=(-r "$RATE" -n)          # synthesise at the final rate, no resampling
L=(-r "$RATE" -c 1 -b 32)    # intermediate layers: mono, with headroom

# Any failure or "clipped" warning from sox is a fault in this script: stop
# there. It exits rather than returns, so a failure inside a voice (which runs
# in a command substitution) ends that subshell and is caught by its caller.
# -R seeds the noise generators and dither the same way on every run, so the
# files come out byte for byte identical.
run() {
    local log
    log="$(sox -R -V2 "$@" 2>&1)" || { echo "sox failed: sox $*" >&2; echo "$log" >&2; exit 1; }
    if grep -qi "clip" <<<"$log"; then
        echo "sox clipped while running: sox $*" >&2
        echo "$log" >&2
        exit 1
    fi
}

SPT=0   # samples per tick, set per song

# Notes are named by semitones from A4 (440 Hz): 0 = A4, 3 = C5, -9 = C4.
# tones TYPE OFFSET SEMITONES...: synth arguments for a chord
tones() {
    local type="$1" off="$2"; shift 2
    local s
    for s in "$@"; do printf '%s %%%s ' "$type" "$(echo "$s + $off" | bc -l)"; done
}

# Every voice renders exactly TICKS ticks into a cached file and prints its name.
# key: a file name derived from the voice and its arguments.
cached() { echo "c_$(echo "$SPT $*" | md5sum | cut -c1-16).wav"; }

# rest TICKS
v_rest() {
    local f; f="$(cached rest "$@")"
    [[ -f $f ]] || run "${GEN[@]}" "${L[@]}" "$f" trim 0 "$(($1 * SPT))s"
    echo "$f"
}

# exact FILE_IN FILE_OUT SAMPLES: pads or cuts to an exact length, with a short
# release so a cut note never clicks.
exact() {
    run "$1" "$2" pad 0 4 trim 0 "$3s" fade t 0 "$3s" 0.03
}

# epiano TICKS SEMITONES...: electric-piano chord: sine body with a soft second
# harmonic, a slow exponential decay and the familiar tremolo wobble.
v_epiano() {
    local f n; f="$(cached epiano "$@")"; n=$(($1 * SPT)); shift
    if [[ ! -f $f ]]; then
        # shellcheck disable=SC2046
        run "${GEN[@]}" "${L[@]}" a.wav synth 7 $(tones sine 0 "$@") remix - fade l 0.006 7 7
        # shellcheck disable=SC2046
        run "${GEN[@]}" "${L[@]}" b.wav synth 1.2 $(tones sine 12 "$@") remix - fade l 0.002 1.2 1.2 vol 0.25
        run -m -v 0.75 a.wav -v 0.75 b.wav c.wav tremolo 4.2 22 lowpass 5000
        exact c.wav "$f" "$n"
    fi
    echo "$f"
}

# pad TICKS SEMITONES...: soft sustained chord that breathes in and out.
v_pad() {
    local f n s; f="$(cached pad "$@")"; n=$(($1 * SPT)); shift
    if [[ ! -f $f ]]; then
        s="$(echo "$n / $RATE" | bc -l)"
        # shellcheck disable=SC2046
        run "${GEN[@]}" "${L[@]}" a.wav synth "$s" $(tones sine 0 "$@") remix -
        # shellcheck disable=SC2046
        run "${GEN[@]}" "${L[@]}" b.wav synth "$s" $(tones triangle 0.1 "$@") remix - lowpass 1400 vol 0.5
        run -m -v 0.65 a.wav -v 0.65 b.wav c.wav fade q 0.7 "$s" 0.9
        exact c.wav "$f" "$n"
    fi
    echo "$f"
}

# vibes TICKS SEMITONE [DECAY_S]: mallet tone (vibraphone / celesta): a bright
# overtone two octaves up that dies fast over a rounder, trembling body.
v_vibes() {
    local f n d; f="$(cached vibes "$@")"; n=$(($1 * SPT)); d="${3:-3.5}"
    if [[ ! -f $f ]]; then
        run "${GEN[@]}" "${L[@]}" a.wav synth "$d" sine %"$2" fade l 0.003 "$d" "$d" tremolo 5.5 25
        run "${GEN[@]}" "${L[@]}" b.wav synth 0.35 sine %"$(($2 + 24))" fade l 0.001 0.35 0.35 vol 0.3
        run -m -v 0.75 a.wav -v 0.75 b.wav c.wav
        exact c.wav "$f" "$n"
    fi
    echo "$f"
}

# bass TICKS SEMITONE: round upright-like bass, plucked and decaying.
v_bass() {
    local f n; f="$(cached bass "$@")"; n=$(($1 * SPT))
    if [[ ! -f $f ]]; then
        run "${GEN[@]}" "${L[@]}" a.wav synth 4 sine %"$2" triangle %"$2" remix 1v0.7,2v0.3 \
            lowpass 900 fade l 0.008 4 4
        run "${GEN[@]}" "${L[@]}" b.wav synth 0.05 sine %"$(($2 + 24))" fade l 0.001 0.05 0.05 vol 0.15
        run -m -v 0.85 a.wav -v 0.85 b.wav c.wav
        exact c.wav "$f" "$n"
    fi
    echo "$f"
}

# Drum hits, rendered once per song.
make_kit() {
    run "${GEN[@]}" "${L[@]}" kit_k.wav synth 0.28 sine 105/42 fade l 0.002 0.28 0.28
    run "${GEN[@]}" "${L[@]}" kit_s1.wav synth 0.22 pinknoise vol 0.5 bandpass 2400 0.6q fade l 0.004 0.22 0.22
    run "${GEN[@]}" "${L[@]}" kit_s2.wav synth 0.08 sine 190 fade l 0.001 0.08 0.08 vol 0.35
    run -m -v 0.7 kit_s1.wav -v 0.7 kit_s2.wav kit_s.wav
    run "${GEN[@]}" "${L[@]}" kit_h.wav synth 0.06 whitenoise vol 0.5 highpass 7500 fade l 0.001 0.06 0.06
    run kit_h.wav kit_g.wav vol 0.45
    run "${GEN[@]}" "${L[@]}" kit_r1.wav synth 0.05 whitenoise vol 0.5 bandpass 1700 1.5q fade l 0.0005 0.05 0.05
    run "${GEN[@]}" "${L[@]}" kit_r2.wav synth 0.06 sine 820 fade l 0.0005 0.06 0.06 vol 0.4
    run -m -v 0.7 kit_r1.wav -v 0.7 kit_r2.wav kit_r.wav
    run "${GEN[@]}" "${L[@]}" kit_x.wav synth 0.09 whitenoise vol 0.5 bandpass 6500 1q fade q 0.03 0.09 0.06
}

# drums TICKS HITS: HITS is a word of letters, each a hit at the slot's start:
# k kick, s brush snare, h hat, g ghost hat, r rim click, x shaker, - nothing.
v_drums() {
    local f n hits="$2" args=() i c; f="$(cached drums "$@")"; n=$(($1 * SPT))
    if [[ ! -f $f ]]; then
        for ((i = 0; i < ${#hits}; i++)); do
            c="${hits:i:1}"
            [[ $c == - ]] || args+=(-v "${DRUMVOL[$c]}" "kit_$c.wav")
        done
        if ((${#args[@]} == 0)); then
            run "${GEN[@]}" "${L[@]}" "$f" trim 0 "${n}s"
        else
            if ((${#args[@]} == 3)); then
                run "${args[2]}" c.wav vol "${args[1]}"
            else
                run -m "${args[@]}" c.wav
            fi
            exact c.wav "$f" "$n"
        fi
    fi
    echo "$f"
}
declare -A DRUMVOL=([k]=0.7 [s]=0.45 [h]=0.22 [g]=0.22 [r]=0.4 [x]=0.18)

# sequence VOICE PART LINE...: each LINE is a bar of EVENTS separated by spaces;
# an event is TICKS:ARGS (ARGS split on commas) or TICKS:r for a rest.
# Appends the rendered notes to the part's list and checks every bar's length.
declare -A PARTS
sequence() {
    local voice="$1" part="$2" line ev t a f sum files=""; shift 2
    for line in "$@"; do
        sum=0
        for ev in $line; do
            t="${ev%%:*}"; a="${ev#*:}"
            if [[ $a == r ]]; then
                f="$(v_rest "$t")" || exit 1
            else
                # shellcheck disable=SC2086
                f="$(v_"$voice" "$t" ${a//,/ })" || exit 1
            fi
            files+=" $f"
            sum=$((sum + t))
        done
        if ((sum != BAR)); then
            echo "bar of $part has $sum ticks, not $BAR: $line" >&2
            exit 1
        fi
    done
    PARTS[$part]+="$files"
}

# render_part PART: concatenates the part into PART.wav.
render_part() {
    # shellcheck disable=SC2086
    run ${PARTS[$1]} "$1.wav"
}

# master NAME BARS PAN_SPEC...: PAN_SPEC is PART:GAIN:PAN (pan -1 left .. 1 right).
# Mixes in stereo, loops twice through the room, keeps the second pass.
master() {
    local name="$1" bars="$2" spec part gain pan l r mixargs=() len; shift 2
    len=$((bars * BAR * SPT))
    for spec in "$@"; do
        IFS=: read -r part gain pan <<<"$spec"
        render_part "$part"
        if [[ $(soxi -s "$part.wav") != "$len" ]]; then
            echo "part $part is $(soxi -s "$part.wav") samples, expected $len" >&2
            exit 1
        fi
        l="$(printf '%.4f' "$(echo "$gain * (1 - ($pan)) / 2" | bc -l)")"
        r="$(printf '%.4f' "$(echo "$gain * (1 + ($pan)) / 2" | bc -l)")"
        run "$part.wav" -c 2 "$part.st.wav" remix "1v$l" "1v$r"
        mixargs+=(-v 0.5 "$part.st.wav")
    done
    run -m "${mixargs[@]}" once.wav
    run once.wav once.wav twice.wav
    run twice.wav room.wav gain -4 "${ROOM[@]}"
    run room.wav -b 16 loop.wav trim "${len}s" "${len}s" norm -1.5 dither -s
    run loop.wav -C 3 "$out/$name.ogg"
    rm -f ./*.wav
    PARTS=()
}

########################################################################
# music_play: board music. Swing feel (eighths as 8 + 4 ticks), F major.
# Fmaj9 | Dm9 | Gm9 | C9  x2,  Bbmaj7 | Am7 | Gm9 | C9,  Fmaj9 | Dm9 | Gm9 | C9
SPT=$((RATE * 60 / 84 / 12))   # 84 bpm: 2625 samples a tick, exactly
BAR=48
make_kit

F9="-12,-9,-5,-2"; DM9="-12,-9,-5,-4"; GM9="-11,-7,-4,0"; C9="-11,-7,-5,-2"
BB7="-11,-7,-4,0"; AM7="-12,-9,-5,-2"
comp() { echo "20:$1 28:$1"; }                   # on 1 and the swung "and" of 2
push() { echo "12:$1 8:r 16:$1 12:$1"; }        # turnaround bar
sequence epiano keys \
    "$(comp $F9)" "$(comp $DM9)" "$(comp $GM9)" "$(push $C9)" \
    "$(comp $F9)" "$(comp $DM9)" "$(comp $GM9)" "$(push $C9)" \
    "$(comp $BB7)" "$(comp $AM7)" "$(comp $GM9)" "$(push $C9)" \
    "$(comp $F9)" "$(comp $DM9)" "$(comp $GM9)" "$(push $C9)"

# Walking bass in quarters, each bar leading by step into the next root.
walk() { echo "12:$1 12:$2 12:$3 12:$4"; }
sequence bass bass \
    "$(walk -28 -24 -21 -17)" "$(walk -19 -21 -24 -27)" "$(walk -26 -24 -23 -22)" "$(walk -21 -23 -26 -29)" \
    "$(walk -28 -24 -21 -17)" "$(walk -19 -21 -24 -27)" "$(walk -26 -24 -23 -22)" "$(walk -21 -23 -26 -29)" \
    "$(walk -23 -19 -16 -23)" "$(walk -24 -21 -17 -25)" "$(walk -26 -24 -23 -22)" "$(walk -21 -23 -26 -29)" \
    "$(walk -28 -24 -21 -17)" "$(walk -19 -21 -24 -27)" "$(walk -26 -24 -23 -22)" "$(walk -21 -23 -26 -29)"

sequence vibes melody \
    "12:r 8:3 4:0 12:3 12:5" \
    "24:7 8:5 4:3 12:0" \
    "8:1 4:5 12:8 8:7 4:5 12:3" \
    "24:1 12:-2 12:r" \
    "12:r 8:3 4:0 8:3 4:8 12:7" \
    "8:5 4:3 24:0 12:r" \
    "8:-2 4:0 8:1 4:5 8:3 4:1 12:0" \
    "24:-2 12:-5 12:r" \
    "12:5 8:8 4:12 12:10 12:8" \
    "24:7 12:3 12:r" \
    "8:5 4:1 8:5 4:8 12:12 12:10" \
    "36:7 12:r" \
    "12:r 8:3 4:0 12:3 12:5" \
    "8:7 4:8 8:7 4:5 24:3" \
    "8:1 4:0 8:-2 4:0 12:1 12:5" \
    "24:3 24:r"

groove_a="8:kh 4:g 8:sh 4:- 8:kh 4:g 8:sh 4:g"
groove_b="8:kh 4:g 8:sh 4:- 8:kh 4:g 8:sh 4:k"
sequence drums drums \
    "$groove_a" "$groove_b" "$groove_a" "$groove_b" "$groove_a" "$groove_b" "$groove_a" "$groove_b" \
    "$groove_a" "$groove_b" "$groove_a" "$groove_b" "$groove_a" "$groove_b" "$groove_a" "$groove_b"

ROOM=(reverb 35 60 60 80 8 -3 lowpass 9000)
master music_play 16 keys:0.85:-0.3 bass:1.1:0.05 melody:0.75:0.35 drums:0.8:0.1

########################################################################
# music_story: story scenes. Straight eighths, A minor, a hushed tiptoe bass
# under a warm pad, a music-box melody and the lightest rim and shaker.
# Am9 | Fmaj7#11 | Dm9 | E7b9,  Am9 | Fmaj9 | Bm7b5 | E7b9,
# Cmaj7 | Fmaj9 | Dm9 | E7b9,   Am9 | Fmaj9 | Dm9 | E7sus4
SPT=$((RATE * 60 / 70 / 12))   # 70 bpm: 3150 samples a tick, exactly
BAR=48
make_kit

AM9="-9,-5,-2,2"; F11="-12,-9,-5,2"; D9="-9,-5,-4,0"; E7B9="-7,-4,-1,2"
F9="-12,-9,-5,-2"; BM7B5="-10,-7,-4,0"; CM7="-10,-9,-5,-2"; E7S="-12,-7,-5,2"
sequence pad pad \
    "48:$AM9" "48:$F11" "48:$D9" "48:$E7B9" \
    "48:$AM9" "48:$F9" "48:$BM7B5" "48:$E7B9" \
    "48:$CM7" "48:$F9" "48:$D9" "48:$E7B9" \
    "48:$AM9" "48:$F9" "48:$D9" "48:$E7S"

# Staccato quarters: root, fifth, octave, fifth (the dominant walks its chord).
tip() { echo "6:$1 6:r 6:$2 6:r 6:$3 6:r 6:$4 6:r"; }
sequence bass bass \
    "$(tip -24 -17 -12 -17)" "$(tip -28 -21 -16 -21)" "$(tip -31 -24 -19 -24)" "$(tip -29 -25 -22 -19)" \
    "$(tip -24 -17 -12 -17)" "$(tip -28 -21 -16 -21)" "$(tip -22 -19 -16 -19)" "$(tip -29 -25 -22 -19)" \
    "$(tip -21 -14 -9 -14)" "$(tip -28 -21 -16 -21)" "$(tip -31 -24 -19 -24)" "$(tip -29 -25 -22 -19)" \
    "$(tip -24 -17 -12 -17)" "$(tip -28 -21 -16 -21)" "$(tip -31 -24 -19 -24)" "$(tip -29 -22 -17 -22)"

# Music box: the same mallet an octave up with a quicker, glassier decay.
sequence vibes melody \
    "12:r 6:19,2.5 6:20,2.5 12:19,2.5 12:14,2.5" \
    "24:15,2.5 12:12,2.5 12:r" \
    "12:r 6:17,2.5 6:19,2.5 12:20,2.5 12:24,2.5" \
    "24:23,2.5 12:20,2.5 12:17,2.5" \
    "12:15,2.5 6:14,2.5 6:15,2.5 24:19,2.5" \
    "12:24,2.5 12:22,2.5 24:19,2.5" \
    "12:20,2.5 12:17,2.5 12:14,2.5 12:12,2.5" \
    "36:11,2.5 12:r" \
    "12:r 6:22,2.5 6:19,2.5 12:26,2.5 12:22,2.5" \
    "24:24,2.5 12:19,2.5 12:15,2.5" \
    "12:20,2.5 6:19,2.5 6:17,2.5 12:15,2.5 12:12,2.5" \
    "24:14,2.5 12:11,2.5 12:r" \
    "12:r 6:19,2.5 6:20,2.5 12:19,2.5 12:14,2.5" \
    "12:15,2.5 6:17,2.5 6:15,2.5 24:12,2.5" \
    "24:20,2.5 12:19,2.5 12:17,2.5" \
    "36:19,2.5 12:r"

hush="6:kx 6:x 6:x 6:x 6:rx 6:x 6:x 6:kx"
hush_end="6:kx 6:x 6:x 6:x 6:rx 6:x 6:rx 6:x"
sequence drums drums \
    "$hush" "$hush" "$hush" "$hush_end" "$hush" "$hush" "$hush" "$hush_end" \
    "$hush" "$hush" "$hush" "$hush_end" "$hush" "$hush" "$hush" "$hush_end"

ROOM=(reverb 55 60 85 90 15 -2 lowpass 8000)
master music_story 16 pad:0.7:-0.25 bass:1.0:0.0 melody:0.55:0.3 drums:0.55:0.15

echo "music written to $out"
