using Microsoft.EntityFrameworkCore;

namespace Stardrift.Server.Data;

/// <summary>
/// The score server's database. Table and column names are spelled out in lower case so that the few statements
/// written by hand (claiming queued runs, board upserts) read the same on SQLite and PostgreSQL.
/// </summary>
public abstract class ScoreDb : DbContext
{
    public const int MaxNameLength = 20;
    public const int MaxReasonLength = 500;
    public const int MaxVersionLength = 40;

    protected ScoreDb(DbContextOptions options) : base(options)
    {
    }

    public DbSet<Pilot> Pilots => Set<Pilot>();
    public DbSet<Run> Runs => Set<Run>();
    public DbSet<StoredReplay> Replays => Set<StoredReplay>();
    public DbSet<BoardEntry> BoardEntries => Set<BoardEntry>();
    public DbSet<PilotAchievement> Achievements => Set<PilotAchievement>();
    public DbSet<BoardTotal> BoardTotals => Set<BoardTotal>();

    protected override void OnModelCreating(ModelBuilder b)
    {
        b.Entity<Pilot>(e =>
        {
            e.ToTable("pilots");
            e.HasKey(p => p.Id);
            e.Property(p => p.Id).HasColumnName("id");
            e.Property(p => p.Name).HasColumnName("name").HasMaxLength(MaxNameLength).IsRequired();
            e.Property(p => p.NameKey).HasColumnName("name_key").HasMaxLength(MaxNameLength).IsRequired();
            e.Property(p => p.TokenHash).HasColumnName("token_hash").HasMaxLength(32).IsRequired();
            e.Property(p => p.CreatedAt).HasColumnName("created_at");
            e.HasIndex(p => p.NameKey).IsUnique();
            e.HasIndex(p => p.TokenHash).IsUnique();
        });

        b.Entity<Run>(e =>
        {
            e.ToTable("runs");
            e.HasKey(r => r.Id);
            e.Property(r => r.Id).HasColumnName("id");
            e.Property(r => r.PilotId).HasColumnName("pilot_id");
            e.Property(r => r.Difficulty).HasColumnName("difficulty");
            e.Property(r => r.ClaimedScore).HasColumnName("claimed_score");
            e.Property(r => r.ClaimedLevels).HasColumnName("claimed_levels");
            e.Property(r => r.GameVersion).HasColumnName("game_version").HasMaxLength(MaxVersionLength).IsRequired();
            e.Property(r => r.ReplayBytes).HasColumnName("replay_bytes");
            e.Property(r => r.ClientPostId).HasColumnName("client_post_id");
            e.Property(r => r.Status).HasColumnName("status");
            e.Property(r => r.PostedAt).HasColumnName("posted_at");
            e.Property(r => r.ClaimToken).HasColumnName("claim_token");
            e.Property(r => r.ClaimedAt).HasColumnName("claimed_at");
            e.Property(r => r.Attempts).HasColumnName("attempts");
            e.Property(r => r.Score).HasColumnName("score");
            e.Property(r => r.LevelsCleared).HasColumnName("levels_cleared");
            e.Property(r => r.DivergedFrame).HasColumnName("diverged_frame");
            e.Property(r => r.Reason).HasColumnName("reason").HasMaxLength(MaxReasonLength);
            e.Property(r => r.FinishedAt).HasColumnName("finished_at");
            e.HasOne<Pilot>().WithMany().HasForeignKey(r => r.PilotId).OnDelete(DeleteBehavior.Cascade);
            // The queue is read by status, oldest first.
            e.HasIndex(r => new { r.Status, r.Id }).HasDatabaseName("ix_runs_status_id");
            e.HasIndex(r => new { r.PilotId, r.Id }).HasDatabaseName("ix_runs_pilot_id");
            e.HasIndex(r => new { r.PilotId, r.ClientPostId }).IsUnique().HasDatabaseName("ix_runs_client_post");
        });

        b.Entity<StoredReplay>(e =>
        {
            e.ToTable("replays");
            e.HasKey(r => r.RunId);
            e.Property(r => r.RunId).HasColumnName("run_id").ValueGeneratedNever();
            e.Property(r => r.Data).HasColumnName("data").IsRequired();
            e.HasOne<Run>().WithOne().HasForeignKey<StoredReplay>(r => r.RunId).OnDelete(DeleteBehavior.Cascade);
        });

        b.Entity<BoardEntry>(e =>
        {
            e.ToTable("board_entries");
            e.HasKey(x => new { x.Difficulty, x.PilotId });
            e.Property(x => x.Difficulty).HasColumnName("difficulty");
            e.Property(x => x.PilotId).HasColumnName("pilot_id");
            e.Property(x => x.RunId).HasColumnName("run_id");
            e.Property(x => x.Score).HasColumnName("score");
            e.Property(x => x.LevelsCleared).HasColumnName("levels_cleared");
            e.Property(x => x.AchievedAt).HasColumnName("achieved_at");
            e.HasOne<Pilot>().WithMany().HasForeignKey(x => x.PilotId).OnDelete(DeleteBehavior.Cascade);
            e.HasOne<Run>().WithMany().HasForeignKey(x => x.RunId).OnDelete(DeleteBehavior.Cascade);
            // The board's order: best score first, then the earlier run, then the lower run id.
            // It also holds every column a board row shows, so reading a page never visits the table.
            e.HasIndex(x => new { x.Difficulty, x.Score, x.AchievedAt, x.RunId, x.PilotId, x.LevelsCleared })
                .IsDescending(false, true, false, false, false, false)
                .HasDatabaseName("ix_board_order");
            // A pilot's rank is a count of the scores ahead of theirs; this narrow index holds only what that count
            // reads, so the count walks well under half the pages it would walk in the board's order.
            e.HasIndex(x => new { x.Difficulty, x.Score }).HasDatabaseName("ix_board_score");
        });

        b.Entity<BoardTotal>(e =>
        {
            e.ToTable("board_totals");
            e.HasKey(x => x.Difficulty);
            e.Property(x => x.Difficulty).HasColumnName("difficulty").ValueGeneratedNever();
            e.Property(x => x.Total).HasColumnName("total");
        });

        b.Entity<PilotAchievement>(e =>
        {
            e.ToTable("pilot_achievements");
            e.HasKey(x => new { x.PilotId, x.AchievementId });
            e.Property(x => x.PilotId).HasColumnName("pilot_id");
            e.Property(x => x.AchievementId).HasColumnName("achievement_id").HasMaxLength(40);
            e.Property(x => x.RunId).HasColumnName("run_id");
            e.Property(x => x.GrantedAt).HasColumnName("granted_at");
            e.HasOne<Pilot>().WithMany().HasForeignKey(x => x.PilotId).OnDelete(DeleteBehavior.Cascade);
            e.HasOne<Run>().WithMany().HasForeignKey(x => x.RunId).OnDelete(DeleteBehavior.Cascade);
        });
    }
}

/// <summary>The embedded default: one SQLite file beside the server.</summary>
public sealed class SqliteScoreDb : ScoreDb
{
    public SqliteScoreDb(DbContextOptions<SqliteScoreDb> options) : base(options)
    {
    }
}

/// <summary>A shared PostgreSQL database, for several server instances behind one address.</summary>
public sealed class PostgresScoreDb : ScoreDb
{
    public PostgresScoreDb(DbContextOptions<PostgresScoreDb> options) : base(options)
    {
    }
}
